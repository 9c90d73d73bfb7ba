using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Art;

namespace Hueline.Game.Scenes;

/// <summary>
/// Stand-in for the time run until that mode is built: says so, and leaves for the main menu
/// the way a play scene does (fade out, time scale back to 1, then load).
/// </summary>
public static class TimerunSceneBuilder
{
    public static void Build()
    {
        Kit.Box("Background", null, 0, 0, Kit.W, Kit.H, Palette.Background, Shape.Rect);
        var screen = Kit.Obj("Screen", null, 0, 0, Kit.W, Kit.H);
        Kit.ColourRow(screen, 400);
        Kit.Label("Title", screen, 0, 520, Kit.W, 90, "TIME RUN", 80, Palette.Text).bold = true;
        Kit.Label("Soon", screen, 60, 640, Kit.W - 120, 120, "The time run is coming soon.\nKeep playing levels until then!",
            34, Palette.TextSoft);
        // Not on Escape: a back key still held on arrival would open the menu's quit question.
        var back = Kit.Btn("MenuButton", screen, 160, 860, 400, 120, "Back to menu", Palette.Button, null, Key.Enter);

        Kit.FadeIn("FadeIn", null);
        var (fade, anim) = Kit.Fade("FadeOut", null);
        var exit = screen.AddComponent<PlaceholderExit>();
        exit.fade = fade;
        exit.fadeAnim = anim;
        back.onClick = exit.GoHome;

        // The full-screen advert between runs, as in the level scene.
        AdParts.AddInterAd(new GameObject("Adverts"));
    }
}

/// <summary>The stand-in's way home: fade, time scale back to normal, main menu.</summary>
public sealed class PlaceholderExit : Component
{
    public GameObject fade;
    public Hueline.Engine.Animation.Animator fadeAnim;
    private bool leaving;

    public void GoHome()
    {
        if (leaving) return;
        leaving = true;
        fade.SetActive(true);
        StartSequence(Leave());
    }

    private IEnumerator<float> Leave()
    {
        yield return Math.Max(fadeAnim.GetCurrentStateLength(0) - 0.01f, 0f);
        Time.timeScale = 1f;
        Engine.Scenes.Load(SceneCatalog.MainMenu);
    }
}
