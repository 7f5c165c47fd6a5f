using System.Numerics;
using Twinlink.Engine;
using Twinlink.Game.Shell;
using Twinlink.Game.Shell.UI;

namespace Twinlink.Game.Services.Online;

/// <summary>Asks for the player's name on the server's boards: a text field with the name so far,
/// OK, and the reason when the server would refuse what was typed. The first time there is no
/// way round it (a name is needed before the first sign-in); from the settings, CANCEL or Esc keeps
/// the old name.</summary>
public sealed class PlayerNamePanel : PlatformOverlay
{
    public static readonly Vector2 CardSize = new(480, 440);

    public TextField field = null!;
    public UILabel reason = null!;
    private Action<string> chosen = _ => { };
    private bool canCancel;

    public static PlayerNamePanel Show(World world, string current, bool canCancel, Action<string> chosen)
    {
        var assets = world.Service<GameAssets>()!;
        var (root, card) = Frame("playerNamePanel", assets, CardSize);
        var panel = root.AddComponent(new PlayerNamePanel { chosen = chosen, canCancel = canCancel });
        UiKit.CardLabel(card, "title", "PLAYER NAME", 40, UiKit.Top, new Vector2(0, 55), new Vector2(440, 56));
        UiKit.CardLabel(card, "about", "Your name on the online leaderboards", 22, UiKit.Top, new Vector2(0, 105), new Vector2(440, 34));
        panel.field = TextField.Build(card, "nameField", UiKit.Centre, new Vector2(0, -30), new Vector2(420, 64), 28, PlayerNames.MaxLength);
        panel.field.text = current;
        panel.field.onSubmit = _ => panel.ok();
        panel.field.onCancel = () =>
        {
            if (panel.canCancel) panel.close();
        };
        panel.field.onEdit = () => panel.reason.text = "";
        panel.reason = UiKit.CardLabel(card, "reason", "", 22, UiKit.Centre, new Vector2(0, 40), new Vector2(440, 56), Rgba.FromHex(0xD8453A));
        if (canCancel)
        {
            UiKit.Button(card, "nameOk", assets.buttonPlay, "OK", panel.ok, UiKit.Bottom, new Vector2(-110, -70), new Vector2(190, 76), 30);
            UiKit.Button(card, "nameCancel", assets.buttonNeutral, "CANCEL", panel.close, UiKit.Bottom, new Vector2(110, -70), new Vector2(190, 76), 28);
        }
        else
            UiKit.Button(card, "nameOk", assets.buttonPlay, "OK", panel.ok, UiKit.Bottom, new Vector2(0, -70), new Vector2(220, 76), 30);
        world.Add(root);
        panel.field.Focus();
        return panel;
    }

    /// <summary>Takes the name in the field, or says why the server would not.</summary>
    public void ok()
    {
        if (!PlayerNames.TryClean(field.text, out var name, out var why))
        {
            reason.text = TwoLines(char.ToUpperInvariant(why[0]) + why[1..]);
            field.Focus();
            return;
        }
        close();
        chosen(name);
    }

    /// <summary>A reason too long for the card's width, broken at the space nearest its middle.</summary>
    public static string TwoLines(string text)
    {
        if (text.Length <= 36) return text;
        var best = -1;
        for (var i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (best < 0 || Math.Abs(i - text.Length / 2) < Math.Abs(best - text.Length / 2))) best = i;
        return best < 0 ? text : text[..best] + "\n" + text[(best + 1)..];
    }

    protected override void OnFrame()
    {
        // The field has Esc while it has the keyboard; this is Esc after a press elsewhere on the panel.
        if (canCancel) base.OnFrame();
    }
}
