using System.Collections;
using System.Globalization;
using Twinlink.Engine;
using Twinlink.Game.Kit;
using Twinlink.Game.View;

namespace Twinlink.Game.Normal;

/// <summary>The level-end panel: lights the stars the time left earned, counts the score up by the
/// seconds left, hands both back to the controller, then lets the player go on or shop.</summary>
public sealed class GameOverPn : Behaviour
{
    public stars[] starArr = new stars[5];
    /// <summary>The controller whose level-end panel this is.</summary>
    public GameController? controller;
    public UILabel? scoreTotalTxt;
    public UILabel? scoreTxt;
    public UILabel? timeleftTxt;
    public UILabel? starTotalTxt;
    public int remainTime;
    public int scoreLv;
    public UIAnimator? shakingObject;
    public bool isFinished;
    public float remainPercent;
    public int ttStar;

    private static string text(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stars earned for the share of the level's time left.</summary>
    public static int starsFor(float remainPercent) => Board.Rules.starsFor(remainPercent);

    public void resetView(int score, int timeRemain, float timeRemainPercent, int totalStar)
    {
        isFinished = false;
        if (scoreTxt != null) scoreTxt.text = text(score);
        remainTime = timeRemain;
        scoreLv = score;
        remainPercent = timeRemainPercent;
        ttStar = totalStar;
        if (starTotalTxt != null) starTotalTxt.text = text(totalStar);
        // Nothing of the last level's show may linger until the count reaches it.
        if (timeleftTxt != null) timeleftTxt.text = text(0);
        if (scoreTotalTxt != null) scoreTotalTxt.text = text(score);
        foreach (var s in starArr) s?.setOn(false);
        StartRoutine(startExcuseStarAndScore());
    }

    public IEnumerator startExcuseStarAndScore()
    {
        yield return Wait.Seconds(1);
        var c = starsFor(remainPercent);
        ttStar = StoredLimits.Add(ttStar, c, StoredLimits.MaxCount);
        if (starTotalTxt != null) starTotalTxt.text = text(ttStar);
        for (var i = 0; i < c; i++)
        {
            SoundManager.Instance?.playSellectItem();
            starArr[i]?.setOn(true);
            yield return Wait.Seconds(0.2);
            shakingView();
        }
        if (timeleftTxt != null) timeleftTxt.text = text(remainTime);
        var total = StoredLimits.Add(scoreLv, Math.Max(remainTime, 0));
        for (long v = scoreLv; v <= total; v += 10)
        {
            SoundManager.Instance?.playCountScore();
            if (scoreTotalTxt != null) scoreTotalTxt.text = text((int)v);
            yield return Wait.Seconds(0.07);
        }
        if (scoreTotalTxt != null) scoreTotalTxt.text = text(total);
        controller?.updateSCore(total, ttStar);
        isFinished = true;
    }

    /// <summary>The balance after a purchase in the shop opened from this panel.</summary>
    public void showStarTotal(int totalStar)
    {
        ttStar = totalStar;
        if (starTotalTxt != null) starTotalTxt.text = text(totalStar);
    }

    public void shakingView() { shakingObject?.SetTrigger("SHAKE"); }

    public void clickNext()
    {
        if (isFinished) controller?.clickLvUp();
    }

    public void clickShop()
    {
        if (isFinished) controller?.tapShopFromLVUp();
    }
}
