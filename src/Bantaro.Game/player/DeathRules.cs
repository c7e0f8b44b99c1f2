namespace Bantaro.Game.Player;

/// <summary>
/// The order of a death, once: network play shows the HUD's card and asks the server to remove the character;
/// single play spends a life, tells listeners, then shows the card outside Survival.
/// </summary>
public static class DeathRules
{
    private static readonly DeathStep[] None = Array.Empty<DeathStep>();

    /// <summary>The steps to run this frame; none when the character lives or is already dead.</summary>
    public static IReadOnlyList<DeathStep> Plan(in DeathSituation s)
    {
        if (s.IsDead || !(s.Health <= 0f)) return None;
        var steps = new List<DeathStep> { DeathStep.MarkDead };
        if (s.Networked)
        {
            if (!s.IsOwner) return None;
            if (s.HasAnimatorManager) steps.Add(DeathStep.PlayDeathAnimation);
            if (s.HasHudGameOver)
            {
                steps.Add(DeathStep.ShowHudGameOver);
                if (s.StatusesOutsidePanel) steps.Add(DeathStep.HideStatuses);
            }
            steps.Add(DeathStep.RequestDespawn);
            return steps;
        }
        if (s.UsesAdventureLives && s.HasEnergyService) steps.Add(DeathStep.UseLife);
        steps.Add(DeathStep.RaiseOnPlayerDeath);
        if (s.HasGameOverCard && !s.SurvivalActive) steps.Add(DeathStep.ShowGameOverCard);
        return steps;
    }
}
