using Hueline.Engine;
using Hueline.Engine.Ui;
using Hueline.Game.Scenes;

namespace Hueline.Game.Shell;

/// <summary>
/// The loading screen between the menu and a play scene: it stays up for a random 1.5 to 3 s
/// while the play scene is built in the background, then lets it take over.
/// </summary>
public sealed class LoadingScript : Component
{
    private readonly float LOAD_MIN = 1.5f;
    private readonly float LOAD_MAX = 3.0f;
    private float loadingTime;
    private SceneLoad asyncLoad;

    /// <summary>Which play scene comes next: true the level mode, false the time run.</summary>
    public static bool sceneValue;

    /// <summary>Shows how far the background load and the wait have come.</summary>
    public Slider progressBar;

    private double startedAt;

    protected override void Start()
    {
        loadingTime = Rand.Range(LOAD_MIN, LOAD_MAX);
        asyncLoad = Engine.Scenes.LoadAsync(sceneValue ? SceneCatalog.Game : SceneCatalog.Timerun);
        if (asyncLoad != null) asyncLoad.allowSceneActivation = false;
        startedAt = Time.unscaledTime;
        StartSequence(LoadingProcess());
    }

    private IEnumerator<float> LoadingProcess()
    {
        yield return loadingTime;
        if (asyncLoad != null) asyncLoad.allowSceneActivation = true;
    }

    protected override void Update()
    {
        if (progressBar == null) return;
        // A fifth of the bar is the background build (0.9 once built aside), the rest the wait.
        float load = asyncLoad == null ? 0f : Math.Min(asyncLoad.progress / 0.9f, 1f);
        float wait = loadingTime > 0f ? (float)Math.Min((Time.unscaledTime - startedAt) / loadingTime, 1.0) : 1f;
        progressBar.value = 0.2f * load + 0.8f * wait;
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref progressBar);
    }
}
