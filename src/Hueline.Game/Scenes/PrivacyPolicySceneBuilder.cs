/*
 * Builds the consent screen and connects it to a PolicyControl. PolicyLinkPill creates the link
 * and returns that component, which then receives the accept button, the thank-you cover and the
 * connection error panel. Pressing accept, or OK on the error panel, calls straight into it; the
 * builder itself decides nothing.
 */
using Hueline.Engine;
using Hueline.Engine.Input;
using Hueline.Engine.Ui;
using Hueline.Game.Art;
using Hueline.Game.Consent;

namespace Hueline.Game.Scenes;

/// <summary>The first screen: the privacy policy link and the accept button.</summary>
public static class PrivacyPolicySceneBuilder
{
    public static void Build()
    {
        Kit.Box("Background", null, 0, 0, Kit.W, Kit.H, Palette.Background, Shape.Rect);
        var screen = Kit.Obj("Screen", null, 0, 0, Kit.W, Kit.H);

        Kit.ColourRow(screen, 230);
        Kit.Label("Title", screen, 0, 300, Kit.W, 110, "HUELINE", 96, Palette.Text).bold = true;
        Kit.Label("Welcome", screen, 60, 470, Kit.W - 120, 70, "Welcome!", 54, Palette.Accent);
        Kit.Label("Ask", screen, 30, 560, Kit.W - 60, 170,
            "Before you play, please read\nour privacy policy and accept it.", 34, Palette.Text);

        var (pc, link) = Kit.PolicyLinkPill<PolicyControl>(screen, 160, 760);

        var accept = Kit.Btn("AcceptButton", screen, 110, 960, 500, 130, "Accept and play", Palette.Good,
            pc.AcceptPolicy, Key.Enter);

        // Shown once accepted: keeps further presses away while the intro comes up.
        var cover = Kit.Cover("SecondCoverPanel", null, Palette.Dim);
        Kit.Label("Thanks", cover, 0, 600, Kit.W, 80, "Thank you!", 56, Palette.Text);

        var error = Kit.ConnectionErrorPanel("ConnectionErrorPanel", null,
            "Please connect to the internet\nto read the policy.", out var ok);

        // The wiring comes last because the needs run in a circle: the accept button takes its
        // handler from pc, while pc needs the button and both panels, which are made after it.
        pc.secondCoverPanel = cover;
        pc.connectionErrorPanel = error;
        pc.acceptBtn = accept.gameObject;
        ok.onClick = pc.CloseConnectionErrorPanel;

        Kit.FadeIn("FadeIn", null);
    }
}
