using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Shell;

namespace Hueline.Game.Scenes;

/// <summary>
/// The intro: the colour squares pop in one by one, the title rises, then the continue prompt
/// appears; the menu follows on a press or by itself a little later.
/// </summary>
public static class IntroSceneBuilder
{
    /// <summary>When the continue prompt appears and when the intro moves on by itself.</summary>
    public const float PANEL_AT = 1.6f;
    public const float LEAVE_AT = 4.5f;

    public static void Build()
    {
        Kit.Box("Background", null, 0, 0, Kit.W, Kit.H, Palette.Background, Shape.Rect);

        var intro = Kit.Obj("Intro", null, 0, 0, Kit.W, Kit.H);
        var script = intro.AddComponent<IntroScript>();
        var enable = intro.AddComponent<EnableMainMenu>();
        // The outside services start here: once per launch, and only after the policy was accepted.
        intro.AddComponent<Ads.InitAds>();
        intro.AddComponent<Ads.AdNetworkInit>();
        intro.AddComponent<Ads.AnalyticsInit>();

        var row = Kit.ColourRow(intro, 380, 96, 20);
        var title = Kit.Label("Title", intro, 0, 520, Kit.W, 130, "HUELINE", 112, Palette.Text);
        title.bold = true;
        Kit.Label("Tagline", intro, 40, 670, Kit.W - 80, 60, "Match the colours, row by row.", 38, Palette.TextSoft);

        var panel = Kit.Obj("IntroPanel", intro, 0, 900, Kit.W, 260);
        var go = Kit.Btn("ContinueButton", panel, 130, 0, 460, 130, "Click to continue", Palette.Button, null,
            Key.Enter, Key.Space);
        Kit.Label("Hint", panel, 0, 150, Kit.W, 50, "or press Enter", 30, Palette.TextSoft);
        var pulse = panel.AddComponent<Animator>();
        pulse.updateMode = AnimatorUpdateMode.UnscaledTime;
        pulse.AddState(new AnimState("Pulse", 1.6f).Loop()
            .With(new Track("ContinueButton", AnimProperty.Scale,
                new KeyFrame(0, 1), new KeyFrame(0.8f, 1.06f), new KeyFrame(1.6f, 1))));

        Kit.FadeIn("FadeIn", null);
        var fade = Kit.FadeThen("FadeOut", null, enable.EnableMainMenuScene);
        go.onClick = () => fade.SetActive(true);

        var show = new AnimState("Show", LEAVE_AT);
        for (int i = 0; i < row.childCount; i++)
        {
            float t = 0.25f + i * 0.14f;
            show.With(new Track("ColourRow/Square" + i, AnimProperty.Scale,
                new KeyFrame(0, 0), new KeyFrame(t, 0), new KeyFrame(t + 0.18f, 1.2f), new KeyFrame(t + 0.3f, 1)));
        }
        show.With(new Track("Title", AnimProperty.Alpha, new KeyFrame(0, 0), new KeyFrame(0.9f, 0), new KeyFrame(1.3f, 1)))
            .With(new Track("Title", AnimProperty.OffsetY, new KeyFrame(0, 40), new KeyFrame(0.9f, 40), new KeyFrame(1.3f, 0)))
            .With(new Track("Tagline", AnimProperty.Alpha, new KeyFrame(0, 0), new KeyFrame(1.2f, 0), new KeyFrame(1.6f, 1)))
            .At(PANEL_AT, script.EnableIntroPanel)
            .At(LEAVE_AT, () => fade.SetActive(true));
        var anim = intro.AddComponent<Animator>();
        anim.updateMode = AnimatorUpdateMode.UnscaledTime;
        anim.AddState(show);

        script.introPanel = panel;
    }
}
