using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Ragdrag.Platform;
using Ragdrag.Platform.Hosting;
using Ragdrag.Platform.Physics;
using Ragdrag.Platform.Scene;
using JointDrive = Ragdrag.Platform.Physics.JointDrive;

namespace Ragdrag.Bench;

/// <summary>
/// One 1/60 s step of chains of 12 jointed capsules lying on the ground, through the physics layer
/// and, as the baseline, the same bodies, shapes and constraints built on the solver directly. The
/// ratio column is the layer's overhead; the allocated column should read nothing.
/// </summary>
/// <remarks>
/// Each link: a capsule (radius 0.05 m, 0.4 m long, 0.5 kg), a ball joint at its end with a 45° swing
/// cone and a slerp drive (300 N·m/rad, 30 N·m·s/rad, 150 N·m) holding the rest pose; neighbours do
/// not collide. 2 substeps, 6 + 4 iterations, no sleeping, worker threads from 300 bodies on, as the
/// layer's defaults do. Both worlds are warmed up so the chains have fallen and touch the ground.
/// Run: <c>dotnet run -c Release --project bench/Bench -- --filter *PhysicsBenchmarks* --inProcess</c>.
/// </remarks>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Links = 12;
    private const float Radius = 0.05f, Length = 0.4f, LinkMass = 0.5f;
    private const float Step = 1f / 60f;
    private const int WarmUpSteps = 240;

    private HeadlessHost host = null!;
    private PhysicsWorld layer = null!;
    private World raw = null!;
    private bool rawMultithreaded;

    [Params(20, 100)]
    public int Chains;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new EngineOptions { LogToConsole = false });
        var settings = PhysicsSettings.Of(host.Engine);
        settings.AllowSleeping = false;
        BuildLayerScene(host.Engine.Scene);
        layer = PhysicsWorld.Find(host.Engine.Scene)!;
        for (int i = 0; i < WarmUpSteps; i++) LayerStep();

        raw = BuildRawWorld(settings);
        rawMultithreaded = Chains * Links >= settings.MultithreadingMinBodies;
        for (int i = 0; i < WarmUpSteps; i++) RawStep();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        raw.Dispose();
        host.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void RawStep() => raw.Step(Step, rawMultithreaded);

    [Benchmark]
    public void LayerStep()
    {
        layer.Step(Step);
        layer.DispatchEvents();
    }

    private static Vector3 LinkPosition(int chain, int link)
        => new((chain / 10) * 6f + link * Length, 1f + 0.1f * (chain % 3), (chain % 10) * 0.8f);

    /// <summary>Links lie along +x; each object is turned so its local y (the capsule's axis) points along +x.</summary>
    private static readonly Quaternion LinkRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);

    private void BuildLayerScene(Scene scene)
    {
        var ground = scene.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
        for (int c = 0; c < Chains; c++)
        {
            Rigidbody? previous = null;
            for (int l = 0; l < Links; l++)
            {
                var obj = scene.CreateObject($"Link{c}.{l}");
                obj.Transform.SetPositionAndRotation(LinkPosition(c, l), LinkRotation);
                var capsule = obj.AddComponent<CapsuleCollider>();
                capsule.radius = Radius;
                capsule.height = Length;
                var body = obj.AddComponent<Rigidbody>();
                body.mass = LinkMass;
                body.angularDrag = 0f;
                if (previous is not null)
                {
                    var joint = obj.AddComponent<ConfigurableJoint>();
                    joint.connectedBody = previous;
                    joint.anchor = new Vector3(0, -Length / 2f, 0);
                    joint.axis = Vector3.UnitY;
                    joint.secondaryAxis = Vector3.UnitX;
                    joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
                    joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Limited;
                    joint.angularYLimit = joint.angularZLimit = new SoftJointLimit(45f);
                    joint.rotationDriveMode = RotationDriveMode.Slerp;
                    joint.slerpDrive = new JointDrive(300f, 30f, 150f);
                }
                previous = body;
            }
        }
    }

    private World BuildRawWorld(PhysicsSettings settings)
    {
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            AllowDeactivation = false,
            SubstepCount = settings.SubstepCount,
            SolverIterations = (settings.DefaultSolverIterations, settings.RelaxationIterations),
            Gravity = settings.Gravity,
        };
        world.BroadPhaseFilter = new NeighbourFilter();
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 200));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;

        // The same soft spring-damper as the layer's drive: softness 1/(c + h_s·k), bias 2·h·k/(c + h_s·k).
        float hs = Step / settings.SubstepCount, d = 30f + hs * 300f;
        float softness = 1f / d, bias = 2f * Step * 300f / d;
        for (int c = 0; c < Chains; c++)
        {
            RigidBody? previous = null;
            for (int l = 0; l < Links; l++)
            {
                var body = world.CreateRigidBody();
                body.AddShape(new CapsuleShape(Radius, Length - 2f * Radius));
                body.Position = LinkPosition(c, l);
                body.Orientation = LinkRotation;
                body.SetMassInertia(LinkMass);
                body.Damping = (0f, 0f);
                body.Tag = (c, l);
                if (previous is not null)
                {
                    var pivot = LinkPosition(c, l) - new Vector3(Length / 2f, 0, 0);
                    var socket = world.CreateConstraint<BallSocket>(previous, body);
                    socket.Initialize(pivot);
                    var cone = world.CreateConstraint<ConeLimit>(previous, body);
                    cone.Initialize(JVector.UnitX, AngularLimit.FromDegree(0f, 45f));
                    var servo = world.CreateConstraint<AngularServo>(previous, body);
                    servo.Initialize();
                    servo.Softness = softness;
                    servo.Bias = bias;
                    servo.MaximumTorque = 150f;
                }
                previous = body;
            }
        }
        return world;
    }

    /// <summary>Neighbouring links of one chain do not collide.</summary>
    private sealed class NeighbourFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            if (a.RigidBody.Tag is not ValueTuple<int, int> ta || b.RigidBody.Tag is not ValueTuple<int, int> tb) return true;
            return ta.Item1 != tb.Item1 || Math.Abs(ta.Item2 - tb.Item2) != 1;
        }
    }
}
