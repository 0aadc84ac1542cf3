/*
 * Measures one engine frame over a scene built in code. Setup fills the scene with parent and
 * child pairs, starts it and steps it ahead; Frame then advances that same engine by a sixtieth of
 * a second per call, so state carries over from one measured frame to the next. Busy supplies the
 * per-frame work, and Idle gives the child a component with no hooks of its own.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ShortFuse.Platform.Core;

namespace ShortFuse.Bench;

/// <summary>
/// The cost of one engine frame for a scene of busy objects: every per-frame hook, routines with
/// frame and second waits, and some objects switched on and off. Allocated bytes must read 0.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class FrameLoopBench
{
    private Engine _engine = null!;

    [Params(100, 300, 1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine();
        int count = Objects;
        _engine.Scenes.SetBuildList(new[]
        {
            new SceneEntry("Bench", new CodeScene(scene =>
            {
                for (int i = 0; i < count; i++)
                {
                    var obj = scene.CreateObject("busy");
                    var child = scene.CreateObject("child");
                    child.Transform.SetParent(obj.Transform);
                    child.AddComponent<Idle>();
                    var busy = obj.AddComponent<Busy>();
                    // One pair in ten blinks, starting with the first: of 100 pairs, those at 0,
                    // 10 and so on up to 90, which makes 10 children.
                    busy.blinker = i % 10 == 0 ? child : null;
                }
            })),
        });
        _engine.Start(0);
        // Steps past start-up, so that the scene's first work, such as starting the routines,
        // stays out of the measured frames.
        _engine.Step(120);
    }

    [Benchmark]
    public void Frame() => _engine.Frame(1f / 60f);

    private sealed class Busy : Component
    {
        public SceneObject? blinker;
        private float _sum;

        protected internal override void onBegin()
        {
            StartRoutine(EveryFrame());
            StartRoutine(EveryTenthOfASecond());
        }

        protected internal override void onFrame()
        {
            transform.LocalPosition += new Vector3(Time.DeltaTime, 0f, 0f);
            blinker?.SetActive((Time.FrameCount & 1) == 0);
        }

        protected internal override void onPhysicsStep() => _sum += Time.DeltaTime;

        protected internal override void onLateFrame() => _sum += transform.Position.X;

        private IEnumerator<Wait> EveryFrame()
        {
            while (true)
            {
                _sum++;
                yield return Wait.Frame;
            }
        }

        private IEnumerator<Wait> EveryTenthOfASecond()
        {
            while (true)
            {
                _sum--;
                // At the benchmark's 60 frames a second this wait spans about six frames.
                yield return Wait.Seconds(0.1f);
            }
        }
    }

    private sealed class Idle : Component
    {
    }
}
