using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;

namespace Twinlink.Game.Services;

/// <summary>Rewarded videos a desktop player can really watch: a video loads after a short while
/// (or fails to, when the setting says so) and plays as a full-window overlay.</summary>
public sealed class LocalRewardedVideoService : IRewardedVideoService
{
    private readonly World world;
    private readonly bool failToLoad;

    public LocalRewardedVideoService(World world, bool failToLoad)
    {
        this.world = world;
        this.failToLoad = failToLoad;
    }

    /// <summary>Seconds a load takes.</summary>
    public double loadDelay { get; init; } = 1.5;

    /// <summary>Seconds a video plays before it pays out.</summary>
    public double videoLength { get; init; } = 5;

    public void Initialize() { world.log.Log("ads: ready"); }

    public IRewardedVideo Create(string adUnitId) => new Handle(this, adUnitId);

    private sealed class Handle : IRewardedVideo
    {
        private readonly LocalRewardedVideoService service;
        private readonly string unit;
        private bool loaded;
        private bool loading;

        public Handle(LocalRewardedVideoService service, string unit)
        {
            this.service = service;
            this.unit = unit;
        }

        public event Action? onUserEarnedReward;
        public event Action? onAdClosed;

        public bool IsLoaded() => loaded;

        public void Load()
        {
            if (loaded || loading) return;
            loading = true;
            var world = service.world;
            Dispatcher.PostIn(world, () =>
            {
                loading = false;
                if (service.failToLoad)
                {
                    world.log.Log($"ads: no video for {unit}");
                    return;
                }
                loaded = true;
            }, service.loadDelay);
        }

        public void Show()
        {
            if (!loaded) return;
            loaded = false;
            VideoOverlay.Show(service.world, service.videoLength,
                watched: () => onUserEarnedReward?.Invoke(),
                closed: () => onAdClosed?.Invoke());
        }
    }
}

/// <summary>The video itself: a bar fills over its length; watched to the end it pays the reward,
/// then closes; closed early, it only closes.</summary>
public sealed class VideoOverlay : PlatformOverlay
{
    private double length;
    private double played;
    private UISlider? bar;
    private UILabel? caption;
    private Action? watched;
    private Action? closed;
    private bool finished;

    public static VideoOverlay Show(World world, double length, Action watched, Action closed)
    {
        var assets = world.Service<GameAssets>()!;
        var (root, card) = Frame("videoOverlay", assets, new Vector2(480, 420));
        // No advert here: a few seconds' pause stands in for the video, and says so.
        UiKit.CardLabel(card, "title", "A SHORT PAUSE", 42, UiKit.Top, new Vector2(0, 60), new Vector2(440, 52), Rgba.FromHex(0xE07A12));
        UiKit.CardLabel(card, "what", "Wait to the end for a life", 24, UiKit.Top, new Vector2(0, 112), new Vector2(440, 32));
        var caption = UiKit.CardLabel(card, "caption", "", 28, UiKit.Top, new Vector2(0, 160), new Vector2(440, 36));
        var barNode = UiKit.Node("videoProgress", card, UiKit.Top, new Vector2(0, 220), new Vector2(400, 36));
        var bar = barNode.AddComponent(new UISlider { background = assets.sliderBackground, fillSprite = assets.spriteSliderList.LastOrDefault(), value = 0 });
        var overlay = root.AddComponent(new VideoOverlay { length = length, bar = bar, caption = caption, watched = watched, closed = closed });
        UiKit.Button(card, "closeVideo", assets.buttonDanger, "CLOSE", overlay.close, UiKit.Bottom, new Vector2(0, -60), new Vector2(220, 76), 30);
        world.Add(root);
        return overlay;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (finished || Alive.Is(this) == false) return;
        // The game stands still behind the video; the video runs on real frames.
        played += world.clock.unscaledDeltaTime;
        if (bar != null) bar.value = (float)Math.Min(1.0, played / length);
        var left = Math.Max(0, (int)Math.Ceiling(length - played));
        if (caption != null) caption.text = left > 0 ? $"Your life comes in {left} s" : "Here is your life";
        if (played < length) return;
        finished = true;
        close();
    }

    protected override void onClosed()
    {
        var world = this.world;
        // The SDK reports on the frame loop: the reward first when the video was seen to the end, then the close.
        if (finished && watched != null) Dispatcher.PostIn(world, watched);
        if (closed != null) Dispatcher.PostIn(world, closed);
    }
}
