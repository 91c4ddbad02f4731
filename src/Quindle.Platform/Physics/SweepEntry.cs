using System.Runtime.Intrinsics;

namespace Quindle.Platform.Physics;

/// <summary>
/// One collider's bounds as the sweep reads them, kept in one tight array in sweep order so the inner loop walks
/// memory instead of chasing collider objects.
/// </summary>
internal struct SweepEntry
{
    /// <summary>
    /// The y and z bounds as (min y, min z, -max y, -max z): a pair is apart on y or z exactly when some lane of one
    /// entry's <see cref="Low"/> exceeds the same lane of the other's <see cref="High"/>, one comparison for all four
    /// (negating is exact, and turns "b's min above a's max" into the same direction as "a's min above b's max").
    /// </summary>
    public Vector128<float> Low;

    /// <summary>The y and z bounds as (max y, max z, -min y, -min z).</summary>
    public Vector128<float> High;

    public float MinX;
    public float MaxX;

    /// <summary>The body the collider moves with (0 for static scenery): equal groups never report to each other.</summary>
    public int Group;

    /// <summary>The collider's place in the step's snapshot.</summary>
    public int Index;

    /// <summary>The collider's physics id, so pairs are named without touching the collider.</summary>
    public int Id;

    /// <summary>The collider's shape is the one of the step before, with the same colliders on the same bodies as then.</summary>
    public bool Kept;

    /// <summary>The place in sweep order of the next entry after this one that is not kept, or the entry count.</summary>
    public int NextMoving;
}
