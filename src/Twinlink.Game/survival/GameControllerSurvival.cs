using Twinlink.Game.Board;
using Twinlink.Game.Shell;

namespace Twinlink.Game.Survival;

/// <summary>The survival play screen's controller: the shared board with the survival mode's
/// waits. Its own screen flow (waves, the time pool, its saved run) is still to come; the
/// survival screen does not create it yet.</summary>
public sealed class GameControllerSurvival : PlayController
{
    public static GameControllerSurvival? Instance;

    protected override void OnCreate() { Singleton.Claim(ref Instance, this); }

    protected override void OnDestroy() { Singleton.Release(ref Instance, this); }

    protected override double slideWait => 0.002;
    protected override double dealWait => 0.001;
    protected override double breakWait => 0.1;
    protected override double handOverWait => 0.05;

    protected override void creditPair(int t)
    {
        bonusTimeAmount = 2.5f;
        isBonusTime = true;
        if (t == P + 1) creditFindPair();
        else if (t == P + 2)
        {
            bonusTimeAmount = 15f;
            isBonusTime = true;
        }
    }

    public override void Win() { }

    public override void saveGame() { }

    public override void updateSlider() { }
}
