using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Kit;

namespace Twinlink.Game.Services;

/// <summary>A screen of the platform's own (a leaderboard, a video) in front of the game. As a
/// phone stops an app behind such a screen, the game's time stands still and it hears that it
/// was paused; both end when the overlay closes.</summary>
public abstract class PlatformOverlay : Behaviour
{
    private bool closed;

    /// <summary>A full-window dim layer with a card, on top of everything else.</summary>
    protected static (SceneObject root, SceneObject card) Frame(string name, GameAssets assets, Vector2 cardSize)
    {
        var root = UiKit.Fill(name, null);
        UiKit.Image(root, null, new Rgba(0.05f, 0.03f, 0.12f, 0.85f));
        var card = UiKit.Node("card", root, UiKit.Centre, Vector2.Zero, cardSize);
        UiKit.Image(card, assets.panelCard);
        return (root, card);
    }

    protected override void OnCreate()
    {
        world.clock.timeScale = 0f;
        world.PauseApp(true);
    }

    protected override void OnFrame()
    {
        if (world.input.backPressed) close();
    }

    public void close()
    {
        if (closed) return;
        closed = true;
        world.DestroyNow(sceneObject);
        // The game runs again only once no other platform screen stands in front of it.
        if (!world.FindAll<PlatformOverlay>().Any(o => o != this && Alive.Is(o) && !o.closed))
        {
            world.clock.timeScale = 1f;
            world.PauseApp(false);
        }
        onClosed();
    }

    /// <summary>After the overlay is gone and the game runs again.</summary>
    protected virtual void onClosed() { }
}
