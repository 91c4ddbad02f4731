namespace Quindle.Platform.Physics;

/// <summary>
/// One collider's bounds as the sweep reads them, kept in one tight array in sweep order so the inner loop walks
/// memory instead of chasing collider objects.
/// </summary>
internal struct SweepEntry
{
    public float MinX;
    public float MaxX;
    public float MinY;
    public float MaxY;
    public float MinZ;
    public float MaxZ;

    /// <summary>The body the collider moves with (0 for static scenery): equal groups never report to each other.</summary>
    public int Group;

    /// <summary>The collider's place in the step's snapshot.</summary>
    public int Index;
}
