using System.Numerics;

namespace Ragdrag.Platform.Physics;

/// <summary>
/// The physics settings of one engine, shared by the physics world of every scene it runs. A
/// world reads them at the start of each step, so a change applies from the next step on. Main
/// thread only. <see cref="Physics"/> gives static access for the current engine.
/// </summary>
public sealed class PhysicsSettings
{
    private readonly uint[] collisionMatrix = new uint[Layers.Count];
    private int defaultSolverIterations = 6;
    private int relaxationIterations = 4;
    private int substepCount = 2;

    public PhysicsSettings() => Array.Fill(collisionMatrix, uint.MaxValue);

    /// <summary>The settings of <paramref name="engine"/>, created with the defaults on first use.</summary>
    public static PhysicsSettings Of(Engine engine) => engine.GetOrAddService(static _ => new PhysicsSettings());

    /// <summary>Acceleration of every body that uses gravity, m/s².</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Velocity iterations of the solver per substep (contacts and joints). At least 1.</summary>
    public int DefaultSolverIterations
    {
        get => defaultSolverIterations;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            defaultSolverIterations = value;
        }
    }

    /// <summary>Extra contact iterations per substep without position correction; they calm resting stacks. 0 or more.</summary>
    public int RelaxationIterations
    {
        get => relaxationIterations;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            relaxationIterations = value;
        }
    }

    /// <summary>
    /// Solver substeps per fixed step (collision detection runs once per step). 2 keeps an active
    /// ragdoll with light feet standing at 6 iterations; each substep adds the solver's cost again.
    /// </summary>
    public int SubstepCount
    {
        get => substepCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            substepCount = value;
        }
    }

    /// <summary>Whether ray casts report trigger colliders when a query does not say.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Lets bodies at rest fall asleep (they wake when touched, moved or pushed).</summary>
    public bool AllowSleeping { get; set; } = true;

    /// <summary>
    /// A world with at least this many moving bodies steps on worker threads; smaller worlds step
    /// faster on one thread. Either way the result is the same (the solver runs in its deterministic
    /// mode). The default is the measured crossover on a 15-core machine: one thread won every run
    /// up to 210 bodies (14 ragdolls) and most runs at 225 and 240, workers won most at 255 and every
    /// run at 300 (twelve runs of `bench/Bench targets threads`, which re-measures it; see
    /// docs/performance.md).
    /// </summary>
    public int MultithreadingMinBodies { get; set; } = 250;

    /// <summary>
    /// Draws moving bodies between their last two steps by the time left over after the frame's
    /// steps, so motion is smooth at any frame rate and time scale. Off, a body is drawn at its
    /// stepped pose. Either way the simulation and what the game reads are the same.
    /// </summary>
    public bool InterpolateDrawnPoses { get; set; } = true;

    /// <summary>Increases on every change of the layer matrix.</summary>
    internal int MatrixVersion { get; private set; }

    /// <summary>Bit <c>b</c> of entry <c>a</c>: layers a and b collide.</summary>
    internal ReadOnlySpan<uint> CollisionMatrix => collisionMatrix;

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restarts) contacts between two layers; trigger overlaps follow the matrix too.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            collisionMatrix[layer1] &= ~(1u << layer2);
            collisionMatrix[layer2] &= ~(1u << layer1);
        }
        else
        {
            collisionMatrix[layer1] |= 1u << layer2;
            collisionMatrix[layer2] |= 1u << layer1;
        }
        MatrixVersion++;
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        return (collisionMatrix[layer1] & (1u << layer2)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(name, layer, "Layers are numbered 0 to 31.");
    }
}
