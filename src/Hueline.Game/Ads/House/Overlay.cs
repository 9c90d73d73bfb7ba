using Hueline.Engine;

namespace Hueline.Game.Ads.House;

/// <summary>
/// A screen a desktop service draws over the game: built of engine objects on first use, kept on
/// top across scene loads, and built again for a new run.
/// </summary>
public sealed class Overlay<T> where T : Component
{
    private readonly Func<T> build;
    private T screen;
    private Runtime builtFor;

    public Overlay(Func<T> build) => this.build = build;

    public T Get()
    {
        if (screen == null || screen.gameObject.IsDestroyed || builtFor != Runtime.Current)
        {
            builtFor = Runtime.Current;
            screen = build();
            GameObject.KeepOnTop(screen.gameObject);
        }
        return screen;
    }

    /// <summary>The screen if it was built for this run, without building it.</summary>
    public T Built => screen != null && !screen.gameObject.IsDestroyed && builtFor == Runtime.Current ? screen : null;
}

/// <summary>While any overlay is up, the scene under it sees no keys.</summary>
public static class OverlayKeys
{
    private static int holders;

    public static void Take()
    {
        holders++;
        Runtime.Current.input.pollBlocked = true;
    }

    /// <summary>Gives the keyboard back; a key still held (the one that closed it) waits for its release.</summary>
    public static void Release()
    {
        if (holders > 0) holders--;
        var input = Runtime.Current.input;
        input.pollBlocked = holders > 0;
        input.SwallowHeldKeys();
    }
}
