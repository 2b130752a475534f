using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Engine;
using Engine.Hosting;

namespace Bench;

/// <summary>
/// The transform work of a crowd of walkers, alone: 240 trees shaped like a zombie (49 objects, bones, hit zones and
/// meshes), each frame the root steps and turns and five bones turn, then what reads placements reads them: the
/// physics (version, scale, position and rotation of the six hit zones), and, in the second case, the drawing too
/// (the world matrix of each of the 19 meshes).
/// </summary>
public sealed class TransformTreeBenchmark : IBenchmark
{
    public string Name => "transform-tree";
    public string Description => "transforms of 240 zombie-shaped trees: writes of a walking frame, reads of physics (and drawing)";

    public int Run(string[] args)
    {
        var summary = BenchmarkRunner.Run<TransformTreeCase>(BenchSupport.Config(args));
        var physics = BenchSupport.Single(summary, 0);
        var drawn = BenchSupport.Single(summary, 1);
        Console.WriteLine($"transform-tree: ns_per_zombie={physics.Mean / TransformTreeCase.Trees:0} ns_per_drawn_zombie={drawn.Mean / TransformTreeCase.Trees:0} " +
                          $"bytes_per_frame={Math.Max(physics.BytesPerOp, drawn.BytesPerOp)}");
        return 0;
    }
}

[MemoryDiagnoser]
public class TransformTreeCase
{
    public const int Trees = 240;

    // A zombie's tree as the content builds it: parent index of each object (-1 the root) and what it is.
    static readonly (int Parent, char Kind)[] Shape =
    [
        (-1, 'r'), (0, '-'), (1, '-'), (2, '-'),                 // root, body, skeleton, hips
        (3, 'm'), (3, 'b'),                                      // pelvis, spine
        (5, 'm'), (5, 'm'), (5, '-'),                            // torso, neck, head
        (8, '-'), (9, 'm'), (9, 'm'), (9, 'm'), (9, 'm'),        // head limb and its four meshes
        (8, 'z'), (14, '-'),                                     // head zone, its effect
        (5, 'b'), (16, 'm'), (16, '-'), (18, '-'), (19, 'm'), (19, 'm'), (18, 'z'), (22, '-'), // left arm
        (5, 'b'), (24, 'm'), (24, '-'), (26, '-'), (27, 'm'), (27, 'm'), (27, '-'), (26, 'z'), (31, '-'), // right arm, grip
        (5, 'z'), (33, '-'),                                     // chest zone, its effect
        (3, 'b'), (35, '-'), (36, 'm'), (36, 'm'), (36, 'm'), (35, 'z'), (40, '-'), // left leg
        (3, 'b'), (42, '-'), (43, 'm'), (43, 'm'), (43, 'm'), (42, 'z'), (47, '-'), // right leg
    ];

    HeadlessHost _host = null!;
    Transform[] _roots = null!, _bones = null!, _zones = null!, _meshes = null!;
    readonly Quaternion[] _turns = new Quaternion[64];
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var bones = new List<Transform>(); var zones = new List<Transform>(); var meshes = new List<Transform>();
        _roots = new Transform[Trees];
        for (int t = 0; t < Trees; t++)
        {
            var nodes = new Transform[Shape.Length];
            for (int i = 0; i < Shape.Length; i++)
            {
                nodes[i] = new SceneObject("n" + i).Transform;
                if (Shape[i].Parent >= 0) nodes[i].SetParent(nodes[Shape[i].Parent], worldPositionStays: false);
                nodes[i].LocalPosition = new Vector3(0f, 0.1f * (i % 5), 0.05f);
                switch (Shape[i].Kind)
                {
                    case 'b': bones.Add(nodes[i]); break;
                    case 'z': zones.Add(nodes[i]); break;
                    case 'm': meshes.Add(nodes[i]); break;
                }
            }
            nodes[0].Position = new Vector3(t % 10 * 2f, 0f, t / 10 * 3f);
            _roots[t] = nodes[0];
        }
        _bones = bones.ToArray(); _zones = zones.ToArray(); _meshes = meshes.ToArray();
        for (int i = 0; i < _turns.Length; i++) _turns[i] = Rotations.Euler(i * 0.5f, i * 1.5f, 0f);
    }

    void WalkingFrame()
    {
        int f = ++_frame;
        for (int t = 0; t < _roots.Length; t++)
        {
            var root = _roots[t];
            root.Position = root.Position + new Vector3(0f, 0f, -0.001f);
            root.Rotation = _turns[(f + t) & 63];
        }
        for (int b = 0; b < _bones.Length; b++) _bones[b].LocalRotation = _turns[(f + b) & 63];
    }

    int ReadZones()
    {
        int sum = 0;
        for (int z = 0; z < _zones.Length; z++)
        {
            var zone = _zones[z];
            sum += zone.Version;
            if (zone.LossyScale.X > 0f && zone.Position.Y > -1f && zone.Rotation.W > -2f) sum++;
        }
        return sum;
    }

    [Benchmark]
    public int Physics()
    {
        WalkingFrame();
        return ReadZones();
    }

    [Benchmark]
    public int PhysicsAndDrawing()
    {
        WalkingFrame();
        int sum = ReadZones();
        for (int m = 0; m < _meshes.Length; m++) if (_meshes[m].LocalToWorld.M44 == 1f) sum++;
        return sum;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
