using Hueline.Engine;
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Scenes;

namespace Hueline.Game.Shell;

/// <summary>
/// A short notice over the game the first time in a run that progress cannot be saved: the log
/// says why in detail, but a player without one (the Windows build) would never know.
/// </summary>
public sealed class SaveNotice : Component
{
    public const string Name = "SaveNotice";
    public const float ShowSeconds = 5f;
    public const string Title = "Your progress can't be saved";

    public GameObject panel;
    public Text reason;
    private bool shown;
    private float left;

    /// <summary>Places the notice on top of every scene of the run; it waits hidden until a save fails.</summary>
    public static SaveNotice Install()
    {
        var root = Kit.Obj(Name, null, 0, 0, Kit.W, Kit.H);
        var notice = root.AddComponent<SaveNotice>();
        // Drawn over the scene but catching no clicks, so play goes on under it.
        var card = Kit.Box("Panel", root, 30, 30, Kit.W - 60, 150, Palette.Panel, active: false);
        card.cornerRadius = 0.18f;
        Kit.Icon("Icon", card.gameObject, 24, 45, 60, 60, Shape.Cross, Palette.Bad);
        Kit.Label("Title", card.gameObject, 100, 20, Kit.W - 190, 50, Title, 34, Palette.Text, TextAlign.Left).bold = true;
        notice.reason = Kit.Label("Reason", card.gameObject, 100, 74, Kit.W - 190, 60, "", 24, Palette.TextSoft, TextAlign.Left);
        notice.panel = card.gameObject;
        GameObject.KeepOnTop(root);
        return notice;
    }

    protected override void Update()
    {
        if (!shown)
        {
            var failure = Prefs.failure;
            if (failure == SaveFailure.None) return;
            shown = true;
            reason.text = Words(failure) + "\nPlay on; progress made now is lost when you quit.";
            panel.SetActive(true);
            left = ShowSeconds;
            return;
        }
        if (left <= 0f) return;
        // Real time: a paused game still lets the notice go.
        left -= Time.unscaledDeltaTime;
        if (left <= 0f) panel.SetActive(false);
    }

    public bool IsShowing => panel.IsActiveSelf;

    /// <summary>What happened, in a player's words.</summary>
    public static string Words(SaveFailure failure) => failure switch
    {
        SaveFailure.DiskFull => "The disk is full.",
        SaveFailure.ReadOnly => "The game's save folder is read-only.",
        SaveFailure.FileInPlaceOfFolder => "A file stands where the game's save folder should be.",
        SaveFailure.SaveFileIsAFolder => "A folder stands where the save file should be.",
        _ => "The save file could not be written.",
    };

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref panel);
        map.Ref(ref reason);
    }
}
