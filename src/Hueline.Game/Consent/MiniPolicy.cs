namespace Hueline.Game.Consent;

/// <summary>The policy link of a menu: opens the policy, nothing to accept.</summary>
public sealed class MiniPolicy : PolicyLink
{
    protected override float FlashSeconds => 0.1f;
}
