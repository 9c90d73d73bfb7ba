using Hueline.Engine;

namespace Hueline.Game.Shell;

/// <summary>The floating dots that carry on from scene to scene.</summary>
public sealed class Particles : Component
{
    /// <summary>The one name the policy screen looks for when it clears the dots away.</summary>
    public const string NAME = "Particle System";

    protected override void Awake() => GameObject.KeepAlive(gameObject);
}
