namespace Loopcatch.Engine.Rope;

/// <summary>How the corrections of one constraint kind are combined within an iteration.</summary>
public enum EvaluationOrder
{
    /// <summary>Each correction is applied at once and seen by the next (Gauss-Seidel): converges faster.</summary>
    Sequential,
    /// <summary>Corrections are gathered and averaged per particle, then applied together (Jacobi): order-free.</summary>
    Parallel,
}

/// <summary>Settings of one constraint kind of a rope solver.</summary>
public struct ConstraintParameters
{
    public ConstraintParameters(bool enabled, EvaluationOrder order, int iterations)
    {
        Enabled = enabled;
        Order = order;
        Iterations = iterations;
    }

    /// <summary>Whether the constraint kind is solved at all.</summary>
    public bool Enabled;

    public EvaluationOrder Order;

    /// <summary>Passes per substep, at least 1.</summary>
    public int Iterations;
}
