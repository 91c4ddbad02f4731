namespace Quindle.Platform.Sdk;

/// <summary>How the stand-in network answers loads of one ad unit.</summary>
public sealed class AdUnitOptions
{
    /// <summary>Chance, 0..1, that a load fills; otherwise it fails with <see cref="FailureMessage"/>.</summary>
    public double FillChance { get; set; } = 1.0;

    /// <summary>Seconds from the load call to its loaded or failed notification.</summary>
    public float LoadDelaySeconds { get; set; } = 1.0f;

    /// <summary>When set, loads of this unit never answer (for load budgets).</summary>
    public bool NeverAnswers { get; set; }

    public string FailureMessage { get; set; } = "No fill.";
}
