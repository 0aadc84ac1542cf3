using System.Runtime.CompilerServices;
using System.Text.Json;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>
/// Reads scene files and template (prefab) files into objects. Templates are built once per
/// engine and shared by every scene that copies them. A load is all or nothing: every mistake of the
/// file and of what it refers to is collected and thrown in one <see cref="ContentLoadException"/>.
/// </summary>
public sealed class LevelReader
{
    private readonly Dictionary<Type, ValueReader> _valueReaders = new();
    private readonly Dictionary<(Type, string), ExtraFieldReader> _extraFields = new();
    private readonly ConditionalWeakTable<Engine, TemplateCache> _templates = new();

    public LevelReader(ContentStore store, TypeRegistry types)
    {
        Store = store;
        Types = types;
        UiEventReader.Register(this);
        TilemapTiles.Register(this);
    }

    public ContentStore Store { get; }

    public TypeRegistry Types { get; }

    /// <summary>
    /// Gives fields of <paramref name="type"/> and of its subclasses their own notation in level
    /// data. A generic type definition (<c>typeof(UiEvent&lt;&gt;)</c>) covers all of its
    /// constructed types.
    /// </summary>
    public void RegisterValueReader(Type type, ValueReader reader) => _valueReaders[type] = reader;

    internal bool TryGetValueReader(Type type, out ValueReader reader)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            if (_valueReaders.TryGetValue(t, out reader!)
                || (t.IsGenericType && _valueReaders.TryGetValue(t.GetGenericTypeDefinition(), out reader!)))
            {
                return true;
            }
        }
        reader = null!;
        return false;
    }

    /// <summary>A name level data may set on <paramref name="componentType"/> (and its subclasses) besides its stored fields.</summary>
    public void RegisterExtraField(Type componentType, string name, ExtraFieldReader reader) => _extraFields[(componentType, name)] = reader;

    internal ExtraFieldReader? ExtraField(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
        {
            if (_extraFields.TryGetValue((t, name), out var reader))
            {
                return reader;
            }
        }
        return null;
    }

    internal IEnumerable<string> ExtraFieldNames(Type type)
    {
        foreach (var ((owner, name), _) in _extraFields)
        {
            if (owner.IsAssignableFrom(type))
            {
                yield return name;
            }
        }
    }

    /// <summary>The build list for the scene manager: each scene named after its file.</summary>
    public List<SceneEntry> BuildList(ProjectDefinition project)
    {
        var entries = new List<SceneEntry>(project.Scenes.Count);
        foreach (var path in project.Scenes)
        {
            entries.Add(new SceneEntry(ProjectDefinition.SceneName(path), new JsonSceneSource(this, path)));
        }
        return entries;
    }

    /// <summary>Fills a scene that is not running yet from a scene file.</summary>
    public void ReadScene(Scene scene, string path)
    {
        var problems = new ProblemList();
        ReadScene(scene, path, problems);
        problems.ThrowIfAny();
    }

    internal void ReadScene(Scene scene, string path, ProblemList problems)
    {
        if (path.EndsWith(Tiled.TiledMapReader.Extension, StringComparison.Ordinal))
        {
            var mapReport = new FileReport(path, problems);
            Guarded(mapReport, problems, () => new Tiled.TiledMapReader(this, scene, mapReport).Read());
            return;
        }
        var report = new FileReport(path, problems);
        JsonElement json;
        try
        {
            json = Store.ReadJson(path);
        }
        catch (ContentException e)
        {
            problems.AddAll(e);
            return;
        }
        if (!JsonText.CheckObject(report, json, JsonText.Root, "a scene", "objects"))
        {
            return;
        }
        var builder = new ObjectTreeBuilder(this, scene.Engine, scene, report, new TemplateBuild());
        Guarded(report, problems, () =>
        {
            if (JsonText.Has(json, "objects", out var objects))
            {
                builder.BuildList(objects, JsonText.Key(JsonText.Root, "objects"), null);
            }
            builder.ApplyFields();
            builder.CheckAnimationEvents();
        });
    }

    /// <summary>Reads one file: its mistakes are gathered, and a fault of the reader is reported as the file's.</summary>
    private static void Guarded(FileReport report, ProblemList problems, Action read)
    {
        try
        {
            read();
        }
        catch (ContentException e)
        {
            problems.AddAll(e);
        }
        catch (Exception e) when (IsReadingFault(e))
        {
            report.Add("", Unexpected(e));
        }
    }

    /// <summary>A fault of the reader itself on strange data: reported as the file's mistake, never a crash.</summary>
    internal static bool IsReadingFault(Exception e) => e is not (OutOfMemoryException or ContentException);

    internal static string Unexpected(Exception e) =>
        $"this file cannot be read ({e.GetType().Name}: {e.Message}); expected level data the game can build";

    /// <summary>Drops every template built for <paramref name="engine"/>, so the next use reads the files again.</summary>
    public void ForgetTemplates(Engine engine) => _templates.Remove(engine);

    /// <summary>The template a file describes, built for <paramref name="engine"/> on first use.</summary>
    public SceneObject GetTemplate(Engine engine, string path)
    {
        var problems = new ProblemList();
        var template = TryGetTemplate(engine, path, new FileReport(path, problems), "", new TemplateBuild(), forField: true);
        problems.ThrowIfAny();
        return template!;
    }

    internal IReadOnlyList<ContentProblem> CheckTemplate(Engine engine, string path)
    {
        var problems = new ProblemList();
        TryGetTemplate(engine, path, new FileReport(path, problems), "", new TemplateBuild(), forField: true);
        return problems.Items;
    }

    /// <summary>
    /// The template at <paramref name="path"/>, or null with its mistakes reported. A template that
    /// contains a copy of itself is refused; one whose fields name itself gets its own root.
    /// </summary>
    internal SceneObject? TryGetTemplate(Engine engine, string path, FileReport referrer, string place, TemplateBuild build, bool forField)
    {
        var cache = _templates.GetOrCreateValue(engine);
        if (cache.Built.TryGetValue(path, out var built))
        {
            return built;
        }
        if (build.IsBuilding(path))
        {
            var root = build.RootOf(path);
            if (forField && root != null)
            {
                return root;
            }
            referrer.Add(place, $"the template \"{path}\" contains a copy of itself ({build.Chain(path)}); expected no such loop");
            return null;
        }
        if (build.Depth >= TemplateBuild.MaxDepth)
        {
            // Refused before reading on: each level would cost a copy of everything below it.
            referrer.Add(place, $"templates nest more than {TemplateBuild.MaxDepth} deep here ({build.Chain(path, TemplateBuild.ShownInChain)}); expected a shallower chain of templates and variants");
            return null;
        }
        JsonElement json;
        try
        {
            json = Store.ReadJson(path, referrer.File, place);
        }
        catch (ContentException e)
        {
            referrer.Problems.AddAll(e);
            if (e.File != referrer.File)
            {
                referrer.Add(place, $"cannot use the template \"{path}\": it has mistakes (listed with that file)");
            }
            return null;
        }
        if (cache.Failed.TryGetValue(path, out var failures))
        {
            Fail(failures);
            return null;
        }

        var problems = new ProblemList();
        var report = new FileReport(path, problems);
        SceneObject? template = null;
        if (JsonText.CheckObject(report, json, JsonText.Root, "a template", "root"))
        {
            if (!JsonText.Has(json, "root", out var rootJson))
            {
                report.Add(JsonText.Root, "missing \"root\": expected the template's one root object");
            }
            else
            {
                build.Push(path);
                try
                {
                    Guarded(report, problems, () =>
                    {
                        var builder = new ObjectTreeBuilder(this, engine, null, report, build);
                        template = builder.Build(rootJson, JsonText.Key(JsonText.Root, "root"), null);
                        if (template != null)
                        {
                            build.SetRoot(path, template);
                            builder.ApplyFields();
                            builder.CheckAnimationEvents();
                        }
                    });
                }
                finally
                {
                    build.Pop();
                }
            }
        }
        if (problems.Count > 0 || template == null)
        {
            cache.Failed[path] = problems.Items;
            Fail(problems.Items);
            return null;
        }
        cache.Built[path] = template;
        return template;

        void Fail(IReadOnlyList<ContentProblem> list)
        {
            foreach (var p in list)
            {
                referrer.Problems.Add(p);
            }
            if (referrer.File != path)
            {
                referrer.Add(place, $"cannot use the template \"{path}\": it has mistakes (listed with that file)");
            }
        }
    }

    private sealed class TemplateCache
    {
        public Dictionary<string, SceneObject> Built { get; } = new(StringComparer.Ordinal);

        public Dictionary<string, IReadOnlyList<ContentProblem>> Failed { get; } = new(StringComparer.Ordinal);
    }
}
