namespace Breachline.Kit.AI;

/// <summary>
/// Where a behaviour-tree node stands after a tick. Action methods may return it to keep
/// running across frames (a walk, an aim that takes time).
/// </summary>
public enum BtStatus
{
    /// <summary>Not finished; the node is ticked again next frame.</summary>
    Running,
    Success,
    Failure,
}

/// <summary>When a parallel node finishes.</summary>
public enum BtParallelPolicy
{
    /// <summary>Succeeds once every child succeeded; fails as soon as one fails.</summary>
    All,

    /// <summary>Succeeds as soon as one child succeeds; fails once every child failed.</summary>
    One,
}
