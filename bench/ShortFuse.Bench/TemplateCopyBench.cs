using BenchmarkDotNet.Attributes;
using ShortFuse.Platform.Core;

namespace ShortFuse.Bench;

/// <summary>
/// Copying a template whose objects hang one below the other. Each copied object is attached once,
/// before what lies below it is copied; what still grows with depth is attaching's walk up the
/// ancestors (its cycle check). Level data cannot nest deeper than about a thousand objects.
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
