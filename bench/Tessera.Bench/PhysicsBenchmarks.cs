using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessera.Platform;

namespace Tessera.Bench;

/// <summary>The play controller's hit test: one point query a frame over a board of cells and a tray of pieces.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private Physics2DWorld physics = null!;
    private Vector2 cellPoint;
    private Vector2 missPoint;
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scene = new Scene("bench");
        var board = scene.CreateObject("board");
        board.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1f);

        // A 12 x 12 board of cells under a scaled parent, plus six turned pieces with box outlines: 150 colliders.
        for (int row = 0; row < 12; row++)
        {
            for (int column = 0; column < 12; column++)
            {
                var cell = scene.CreateObject($"cell {row},{column}", board);
                cell.Transform.LocalPosition = new Vector3(column - 5.5f, row - 5.5f, 0f);
                cell.AddComponent<BoxCollider2D>();
            }
        }

        for (int i = 0; i < 6; i++)
        {
            var piece = scene.CreateObject($"piece {i}");
            piece.Layer = 1;
            piece.Transform.LocalPosition = new Vector3(-5f + 2f * i, -8f, 0f);
            piece.Transform.LocalEulerAngles = new Vector3(0f, 0f, 15f * i);
            piece.AddComponent<BoxCollider2D>(c => c.Size = new Vector2(2f, 1f));
        }

        // A trigger that sweeps the board back and forth, and a burst that replays whenever it is over.
        var sweeper = scene.CreateObject("sweeper");
        sweeper.Transform.LocalPosition = new Vector3(-6f, 0f, 0f);
        sweeper.AddComponent<BoxCollider2D>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector2(0.5f, 12f);
        });
        sweeper.AddComponent<Rigidbody2D>(b =>
        {
            b.IsKinematic = true;
            b.Velocity = new Vector2(20f, 0f);
        });
        sweeper.AddComponent<BenchSweeper>();
        var burst = scene.CreateObject("burst").AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 30;
            p.GravityModifier = 1f;
        });

        host = new HeadlessHost(scene).Start();
        burst.Play();
        physics = host.Engine.Physics2D;
        cellPoint = new Vector2(-4.9f, -4.9f);
        missPoint = new Vector2(20f, 20f);
    }

    [Benchmark]
    public Collider2D? HitCellOnFirstLayer() => physics.OverlapPoint(cellPoint, 1);

    [Benchmark]
    public Collider2D? MissEverything() => physics.OverlapPoint(missPoint, ~0);

    /// <summary>A 60 Hz frame: about one fixed step with the sweep's contacts, and the particles.</summary>
    [Benchmark]
    public void FrameWithSweepAndBurst() => host.Step();

    private sealed class BenchSweeper : Behaviour
    {
        protected override void OnFrame()
        {
            var body = GetComponent<Rigidbody2D>()!;
            float x = Transform.Position.X;
            if (x > 6f && body.Velocity.X > 0f || x < -6f && body.Velocity.X < 0f)
            {
                body.Velocity = -body.Velocity;
            }

            var burst = Scene.FindFirst<ParticleSystem>();
            if (burst is { IsPlaying: false })
            {
                burst.Play();
            }
        }
    }
}
