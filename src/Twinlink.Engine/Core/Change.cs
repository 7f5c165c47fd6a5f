namespace Twinlink.Engine;

/// <summary>Setting a value that others hear of: only a real change counts.</summary>
internal static class Change
{
    /// <summary>Sets <paramref name="field"/>; false when it held the value already.</summary>
    public static bool Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return false;
        field = value;
        return true;
    }
}
