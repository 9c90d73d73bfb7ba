using Hueline.Engine;

namespace Hueline.Game.Scenes;

/// <summary>The six scenes of the game, by name, and the scene the application opens with.</summary>
public static class SceneCatalog
{
    public const string PrivacyPolicy = "PrivacyPolicyScene";
    public const string Intro = "IntroScene";
    public const string MainMenu = "MainMenuScene";
    public const string Loading = "LoadingScene";
    public const string Game = "GameScene";
    public const string Timerun = "TimerunScene";

    public const string First = PrivacyPolicy;

    public static void Register(Runtime rt)
    {
        rt.DeclareUpdateOrder(Board.PlayOrder.Phases);
        rt.RegisterScene(PrivacyPolicy, PrivacyPolicySceneBuilder.Build);
        rt.RegisterScene(Intro, IntroSceneBuilder.Build);
        rt.RegisterScene(MainMenu, MainMenuSceneBuilder.Build);
        rt.RegisterScene(Loading, LoadingSceneBuilder.Build);
        rt.RegisterScene(Game, GameSceneBuilder.Build);
        rt.RegisterScene(Timerun, TimerunSceneBuilder.Build);
        Shell.SaveNotice.Install();
        Shell.GameSettings.Load();
    }

    /// <summary>The assembly whose class-wide fields make up the game's run state.</summary>
    public static System.Reflection.Assembly GameAssembly => typeof(SceneCatalog).Assembly;
}
