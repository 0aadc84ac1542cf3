using BenchmarkDotNet.Attributes;
using ShortFuse.Platform.Core;

namespace ShortFuse.Bench;

/// <summary>
/// Copying a template whose objects hang one below the other: the time per object should stay
/// the same from 1,000 to 4,000 deep (a copy costs in proportion to its size, not its depth squared).
/// </summary>
public class TemplateCopyBench
{
    private SceneObject _template = null!;

    [Params(1000, 4000)]
    public int Depth { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var engine = new Engine();
        _template = engine.CreateTemplate("root");
        var below = _template;
        for (int i = 0; i < Depth; i++)
        {
            var child = engine.CreateTemplate("child");
            child.Transform.SetParent(below.Transform, keepWorld: false);
            below = child;
        }
    }

    [Benchmark]
    public SceneObject Copy() => ObjectCloner.Clone(_template);
}
