/*
 * Builds the loading screen in one pass: background, dots kept from the menu, mode caption,
 * animated colour row, progress bar and tip. Nothing here advances the load; the LoadingScript on
 * the screen object is handed the slider, which starts at zero. The dots are raised straight after
 * the background, so the screen object made next lies over them.
 */
using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Shell;

namespace Hueline.Game.Scenes;

/// <summary>The loading screen: a wave of colours, the progress bar and a tip, while the play scene builds.</summary>
public static class LoadingSceneBuilder
{
    public static void Build()
    {
        Kit.Box("Background", null, 0, 0, Kit.W, Kit.H, Palette.Background, Shape.Rect);
        MainMenuSceneBuilder.RaiseParticles();

        var screen = Kit.Obj("Screen", null, 0, 0, Kit.W, Kit.H);
        var script = screen.AddComponent<LoadingScript>();

        Kit.Label("Mode", screen, 0, 330, Kit.W, 70, LoadingScript.sceneValue ? "LEVEL MODE" : "TIME RUN", 44,
            Palette.Accent).bold = true;
        var row = Kit.ColourRow(screen, 470, 80, 18);
        var wave = screen.AddComponent<Animator>();
        wave.updateMode = AnimatorUpdateMode.UnscaledTime;
        var state = new AnimState("Wave", 1.2f).Loop();
        for (int i = 0; i < row.childCount; i++)
        {
            // Each square starts 0.12 s after the one before, rises 34 units in 0.2 s and is back
            // 0.2 s later: square 2 moves from 0.24 to 0.64. As t + 0.4 must not pass the 1.2 s
            // loop, index 6, ending at 1.12, is the last that fits.
            float t = i * 0.12f;
            state.With(new Track("ColourRow/Square" + i, AnimProperty.OffsetY,
                new KeyFrame(0, 0), new KeyFrame(t, 0), new KeyFrame(t + 0.2f, -34), new KeyFrame(t + 0.4f, 0), new KeyFrame(1.2f, 0)));
        }
        wave.AddState(state);

        Kit.Label("Loading", screen, 0, 610, Kit.W, 70, "Loading...", 48, Palette.Text);

        var track = Kit.Box("ProgressBar", screen, 110, 720, 500, 44, Palette.PanelLight);
        track.cornerRadius = 0.5f;
        var fill = Kit.Box("Fill", track.gameObject, 0, 0, 500, 44, Palette.Good);
        fill.cornerRadius = 0.5f;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0f;
        var bar = track.gameObject.AddComponent<Slider>();
        bar.fill = fill;
        bar.value = 0f;
        script.progressBar = bar;

        Kit.Label("Tip", screen, 30, 900, Kit.W - 60, 140,
            "Tip: answer the squares in order,\nstarting from the end the arrow marks.", 30, Palette.TextSoft);

        Kit.FadeIn("FadeIn", null);
    }
}
