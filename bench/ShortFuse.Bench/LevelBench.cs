using System.Numerics;
using BenchmarkDotNet.Attributes;
using ShortFuse.Game.Bombs;
using ShortFuse.Game.Level;
using ShortFuse.Game.Player;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;

namespace ShortFuse.Bench;

/// <summary>
/// One headless frame of the real first level, standing after the entry, with or without a
/// crowd of lit bombs (their fuses long enough that none goes off while measured).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelBench
{
    private Engine _engine = null!;

    [Params(0, 300)]
    public int Bombs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = ContentRoot.StartScene(1, out _);
        _engine.Step(300);
        var player = _engine.FindFirst<PlayerController>() ?? throw new InvalidOperationException("no player in the first level");
        var template = player.bombPrefab ?? throw new InvalidOperationException("the player has no bomb template");
        for (int i = 0; i < Bombs; i++)
        {
            // Spread over the room's floor and platforms; they fall and settle.
            var at = new Vector3(-7.5f + (i % 30) * 0.5f, -1f + (i / 30) * 0.4f, 0f);
            var copy = _engine.Instantiate(template, at, Quaternion.Identity);
            copy.GetComponent<Bomb>()!.waitTime = 1e9f;
        }
        _engine.Step(300);
    }

    [GlobalCleanup]
    public void Cleanup() => GameManager.instance = null;

    [Benchmark]
    public void Frame() => _engine.Frame(1f / 60f);
}
