using Hueline.Engine;
using Hueline.Engine.Animation;

namespace Hueline.Game.Board;

/// <summary>How a play scene is left: the fade panel shows, its fade plays on real time, then the next scene loads.</summary>
public static class FadeOut
{
    public static IEnumerator<float> ThenLoad(GameObject fadePanel, Animator fadeAnim, string scene)
    {
        fadePanel.SetActive(true);
        // A wait of zero or less is one frame either way; the clamp only says so.
        yield return Math.Max(fadeAnim.GetCurrentStateLength(0) - 0.01f, 0f);
        // Time runs again in the next scene, whatever froze it here.
        Time.timeScale = 1f;
        Engine.Scenes.Load(scene);
    }
}
