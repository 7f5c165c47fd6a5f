using System.Runtime.CompilerServices;

namespace Twinlink.Game.Content;

/// <summary>Min, max and clamp without the NaN and signed-zero care of MathF's, which costs
/// several times more in the pixel loops; the art never produces NaN.</summary>
internal static class Fast
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Max(float a, float b) => a > b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Min(float a, float b) => a < b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
