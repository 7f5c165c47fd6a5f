/*
 * Tests the cards that explain a mechanic when a player first meets it, and the round of all cards
 * opened from the menu. Newcomer supplies a normal game in play with the pair lesson done and no
 * mechanic taught. The tests then deal boards that bring cards up; while one shows, the clock and
 * play are held, and gotIt stores its flag and either opens the next card or gives play back.
 * Flags live in the preference store, so a second harness on the same store continues from them.
 */
using Twinlink.Engine;
using Twinlink.Game.Board;
using Twinlink.Game.Normal;
using Twinlink.Game.Teach;
using Twinlink.Tests.Support;
using static Twinlink.Tests.Support.BoardFixture;
using STATE = Twinlink.Game.Play.PlayController.STATE_GAME;

namespace Twinlink.Tests.Teach;

public class MechanicCardsTests
{
    /// <summary>A player who knows the pair rule and has seen no mechanic's card.</summary>
    private static (GameHarness game, GameController c) Newcomer()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(HowToPlay.KEY_TEACH, 1);
        // teach: true keeps the harness from marking the mechanics as taught; KEY_TEACH was set by
        // hand so that the pair lesson does not come first.
        var game = new GameHarness(prefs, mode: "normal", teach: true);
        var c = GameController.Instance!;
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING);
        return (game, c);
    }

    /// <summary>
    /// Needs a card on screen: with none, Find returns null and the call throws.
    /// </summary>
    private static string Shown(GameHarness game) => game.Find("mechanicTitle")!.GetComponent<UILabel>()!.text;

    [Fact]
    public void A_sliding_board_with_rockets_shows_each_card_once_holding_the_clock_until_got_it()
    {
        var (game, c) = Newcomer();
        var cards = c.sceneObject.GetComponent<MechanicCards>()!;
        // Begins with no card up, so the titles read below come from the board dealt next.
        game.FramesUntil(() => cards.shown == Mechanic.None && c.curentStateGame == STATE.GAME_PLAYING, 600);
        if (cards.shown != Mechanic.None) game.TapNamed("gotIt");
        // Two new mechanics on one board, the left slide and the R pair, so two cards are due one
        // after the other.
        Deal(game, c, new[] { "abRR", "abcc" }, DIRECTION_GP.DIRECTION_LEFT, 50f);
        game.Frames(2);
        Assert.Equal("SLIDING BOARDS", Shown(game));
        var left = c.timeLeft;
        game.Frames(60);
        Assert.Equal(left, c.timeLeft);
        Assert.Equal(STATE.GAME_GETSTART, c.curentStateGame);

        game.TapNamed("gotIt");
        Assert.True((Mechanics.taught(game.prefs) & Mechanic.Sliding) != 0);
        Assert.Equal("ROCKETS", Shown(game)); // the next card at once, the clock still held
        Assert.Equal(STATE.GAME_GETSTART, c.curentStateGame);
        game.TapNamed("gotIt");
        Assert.Null(game.Find("panelMechanic"));
        Assert.Equal(STATE.GAME_PLAYING, c.curentStateGame);
        game.Frames(10);
        Assert.True(c.timeLeft < left);

        // Seen once: the next sliding board starts at once.
        Deal(game, c, new[] { "ab", "ab" }, DIRECTION_GP.DIRECTION_LEFT, 50f);
        game.Frames(5);
        Assert.Null(game.Find("panelMechanic"));
        Assert.Equal(STATE.GAME_PLAYING, c.curentStateGame);
    }

    [Fact]
    public void The_first_level_cleared_shows_the_stars_and_the_shop_over_the_panel_and_the_survival_pool_its_card()
    {
        var (game, c) = Newcomer();
        var cards = c.sceneObject.GetComponent<MechanicCards>()!;
        while (cards.shown != Mechanic.None) game.TapNamed("gotIt");
        // No slide direction and no special tiles, so the board brings no card of its own; its
        // single pair clears the level.
        Deal(game, c, new[] { "aa" }, DIRECTION_GP.DIRECT_NONE, 50f);
        TapTile(game, c, 1, 1);
        TapTile(game, c, 1, 2);
        game.FramesUntil(() => cards.shown == Mechanic.StarsAndShop, 1200);
        Assert.Equal("STARS AND THE SHOP", Shown(game));
        game.TapNamed("gotIt");
        game.TapNamed("next");
        game.FramesUntil(() => c.curentStateGame == STATE.GAME_PLAYING, 600);

        // The same store goes on to survival, so what was taught in the normal game is not shown
        // again there.
        var survival = new GameHarness(game.prefs, mode: "survival", teach: true);
        var s = Twinlink.Game.Survival.GameControllerSurvival.Instance!;
        var pool = s.sceneObject.GetComponent<MechanicCards>()!;
        survival.FramesUntil(() => pool.shown != Mechanic.None, 1200);
        // The survival board slides too: its card first, then the pool's.
        while (pool.shown is not (Mechanic.SurvivalPool or Mechanic.None)) survival.TapNamed("gotIt");
        Assert.Equal("THE SURVIVAL POOL", Shown(survival));
        survival.TapNamed("gotIt");
        // The mask leaves other mechanics out, since cards closed on the way may have set their
        // flags too.
        Assert.Equal(Mechanic.Sliding | Mechanic.StarsAndShop | Mechanic.SurvivalPool, Mechanics.taught(survival.prefs) & (Mechanic.Sliding | Mechanic.StarsAndShop | Mechanic.SurvivalPool));
    }

    [Fact]
    public void How_to_play_on_the_menu_goes_round_the_rule_and_every_card_and_closes()
    {
        var game = new GameHarness();
        game.Frames(1);
        game.TapNamed("HowToPlay");
        Assert.NotNull(game.Find("rule1"));
        var titles = new List<string>();
        // One press for each card, in the order of Mechanics.Cards; the press after the loop has
        // to come round to the rule page.
        for (var i = 0; i < Mechanics.Cards.Length; i++)
        {
            game.TapNamed("nextHowTo");
            Assert.Null(game.Find("rule1"));
            titles.Add(Shown(game));
        }
        Assert.Equal(Mechanics.Cards.Select(k => k.title), titles);
        game.TapNamed("nextHowTo");
        Assert.NotNull(game.Find("rule1"));
        game.TapNamed("closeHowTo");
        Assert.Null(game.Find("panelHowToPlay"));
    }
}
