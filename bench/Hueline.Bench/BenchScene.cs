/*
 * Gives a benchmark a running headless host whose scene has steady work in it. Start registers
 * Build under the scene's name and then loads that name, so callers receive the host with the
 * scene already requested. Build puts 48 animated squares and a clock over a background, and each
 * square's Blinker runs an endless colour sequence beside its animation.
 */
using Hueline.Engine;
using Hueline.Engine.Animation;
using Hueline.Engine.Hosting;
using Hueline.Engine.Ui;

namespace Hueline.Bench;

/// <summary>
/// A small scene kept busy the way a round is: looping scale and fill animations, timed sequences
/// waiting in real time and for frames, and a radial clock running down.
/// </summary>
public static class BenchScene
{
    public const string Name = "BenchScene";

    public static HeadlessHost Start(string dataDir)
    {
        // Registration has to come before LoadScene, which finds the builder by this name.
        var host = HeadlessHost.Start(dataDir, 1, rt => rt.RegisterScene(Name, Build));
        host.LoadScene(Name);
        return host;
    }

    private static void Build()
    {
        var bg = new GameObject("Background");
        bg.SetRect(0, 0, Canvas.Width, Canvas.Height);
        bg.AddComponent<Image>().color = Color.Rgb(0x1B1F3B);

        var grid = new GameObject("Grid");
        grid.SetRect(40, 200, 640, 640);
        var layout = grid.AddComponent<GridLayout>();
        layout.cellWidth = layout.cellHeight = 70;
        layout.spacingX = layout.spacingY = 8;
        for (int i = 0; i < 48; i++)
        {
            var sq = new GameObject("Square" + i);
            sq.SetParent(grid);
            var img = sq.AddComponent<Image>();
            img.shape = Shape.RoundedRect;
            var anim = sq.AddComponent<Animator>();
            // Alternating by index gives 24 squares each update mode, so both are exercised.
            anim.updateMode = i % 2 == 0 ? AnimatorUpdateMode.Normal : AnimatorUpdateMode.UnscaledTime;
            // Lengths run from 0.6 s to 1.07 s (i = 47), so the loops drift apart instead of
            // restarting together.
            anim.AddState(new AnimState("Pulse", 0.6f + i * 0.01f)
                .With(new Track(AnimProperty.Scale, new KeyFrame(0, 1), new KeyFrame(0.3f, 1.15f), new KeyFrame(0.6f, 1)))
                .With(new Track(AnimProperty.Rotation, new KeyFrame(0, 0), new KeyFrame(0.6f, 10)))
                .Loop());
            // Added after the Image, which Blinker looks up in Awake and then uses unchecked.
            sq.AddComponent<Blinker>();
        }

        var clock = new GameObject("Clock");
        clock.SetRect(260, 900, 200, 200);
        var face = clock.AddComponent<Image>();
        face.shape = Shape.Circle;
        face.fillMethod = FillMethod.Radial;
        var spin = clock.AddComponent<Animator>();
        spin.AddState(new AnimState("Run", 2f).With(new Track(AnimProperty.Fill, new KeyFrame(0, 1), new KeyFrame(2, 0))).Loop());
    }

    /// <summary>Blinks its image on a timed sequence: waits in real time, then a frame.</summary>
    private sealed class Blinker : Component
    {
        private Image image;
        protected override void Awake() => image = GetComponent<Image>();
        protected override void Start() => StartSequence(Blink());

        private IEnumerator<float> Blink()
        {
            // Each pass must yield, or the sequence would never hand control back.
            while (true)
            {
                image.color = new Color(0.9f, 0.3f, 0.3f);
                yield return 0.2f;
                image.color = new Color(0.3f, 0.5f, 0.9f);
                yield return Wait.Frame;
            }
        }
    }
}
