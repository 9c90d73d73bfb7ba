using Hueline.Engine;
using Hueline.Game.Art;

namespace Hueline.Game.Scenes;

public static class PrivacyPolicySceneBuilder
{
    public static void Build()
    {
        // Not built yet.
        Kit.Box("Background", null, 0, 0, Kit.W, Kit.H, Palette.Background, Hueline.Engine.Ui.Shape.Rect);
    }
}
