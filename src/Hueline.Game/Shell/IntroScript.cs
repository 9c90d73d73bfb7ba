using Hueline.Engine;

namespace Hueline.Game.Shell;

/// <summary>The intro screen: keeps its panel back until the animation calls for it, and sets the frame policy for the run.</summary>
public sealed class IntroScript : Component
{
    public GameObject introPanel;

    protected override void Awake()
    {
        if (introPanel != null) introPanel.SetActive(false);
        App.targetFrameRate = 60;
        App.vSyncCount = 0;
    }

    public void EnableIntroPanel()
    {
        if (introPanel != null) introPanel.SetActive(true);
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref introPanel);
    }
}
