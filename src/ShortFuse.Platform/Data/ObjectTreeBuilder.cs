/*
 * Turns the JSON of one scene or template file into a tree of SceneObjects and queues the field
 * values met on the way. Build hands an entry with a "prefab" key to BuildInstance, which clones a
 * finished template, and makes other objects through Create; both then apply placement and
 * components and recurse into children through BuildList. ApplyFields must follow the whole first
 * pass, and CheckAnimationEvents must follow ApplyFields. Mistakes go to the report while building
 * continues, so one load can list many. An instance serves one file, because its scope and object
 * count are not reset.
 */
using System.Numerics;
using System.Text.Json;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>
/// Builds the objects of one scene or template file in two passes: first the whole tree (objects,
/// template copies, components), then every field value, so references may point anywhere in the file.
/// </summary>
internal sealed partial class ObjectTreeBuilder
{
    /// <summary>
    /// CheckObject reports keys outside these lists as unknown, so a new key has to be added here
    /// as well as read in the code.
    /// </summary>
    private static readonly string[] ObjectKeys =
    {
        "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children",
    };

    private static readonly string[] InstanceKeys =
    {
        "prefab", "name", "tag", "layer", "active", "position", "rotation", "scale", "overrides", "components", "children",
    };

    /// <summary>
    /// There is no "components" or "children" here: an override changes objects the template
    /// brought and cannot add any.
    /// </summary>
    private static readonly string[] OverrideKeys =
    {
        "path", "component", "index", "fields", "name", "tag", "layer", "active", "position", "rotation", "scale",
    };

    private static readonly string[] ComponentKeys = { "type", "enabled", "fields" };

    private readonly LevelReader _reader;
    private readonly Engine _engine;
    private readonly Scene? _scene;
    private readonly FileReport _report;
    private readonly TemplateBuild _build;
    /// <summary>
    /// Holds only root objects and aliases; deeper objects are found by walking down from a root.
    /// </summary>
    private readonly ObjectScope _scope = new();
    /// <summary>
    /// Filled in document order and applied in the same order, so of two entries setting one field
    /// the later is applied last.
    /// </summary>
    private readonly List<(object Target, JsonElement Fields, string Place)> _pending = new();
    /// <summary>
    /// Collected in the first pass, then read and emptied by CheckAnimationEvents.
    /// </summary>
    private readonly List<(Component Animator, string Place)> _animators = new();
    private int _objects;
    /// <summary>
    /// Once set it stays set: Build returns at once, and Count does not repeat its report.
    /// </summary>
    private bool _tooMany;
    private readonly List<(object Target, string Field, JsonElement Value, string Place)> _pendingOne = new();

    /// <param name="scene">The scene to fill, or null when building a template outside every scene.</param>
    public ObjectTreeBuilder(LevelReader reader, Engine engine, Scene? scene, FileReport report, TemplateBuild build)
    {
        _reader = reader;
        _engine = engine;
        _scene = scene;
        _report = report;
        _build = build;
    }

    /// <summary>The first pass for a list of objects (the scene's "objects" or an object's "children").</summary>
    public void BuildList(JsonElement list, string place, Transform? parent)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            _report.Add(place, $"expected a list of objects, {JsonText.Found(list)}");
            return;
        }
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            // The index advances for failed entries too, so reported places keep matching
            // positions in the file.
            Build(item, JsonText.Index(place, i++), parent);
        }
    }

    /// <summary>The first pass for one object or template instance; null when it could not be made.</summary>
    public SceneObject? Build(JsonElement json, string place, Transform? parent)
    {
        if (_tooMany)
        {
            return null;
        }
        // The mere presence of "prefab" selects the instance notation; a value of the wrong type
        // is then reported by BuildInstance.
        if (json.ValueKind == JsonValueKind.Object && JsonText.Has(json, "prefab", out _))
        {
            return BuildInstance(json, place, parent);
        }
        // CheckObject fails only for a non-object. Unknown or repeated keys are reported and the
        // object is still built, so mistakes further down are found as well.
        if (!JsonText.CheckObject(_report, json, place, "an object", ObjectKeys) || !Count(1, place))
        {
            return null;
        }
        // A missing or refused name does not stop the build; it is already reported, and going on
        // lets the components and children be checked too.
        string name = "";
        if (!JsonText.Has(json, "name", out var nameJson))
        {
            _report.Add(place, "missing \"name\": expected the object's name");
        }
        else
        {
            TryName(nameJson, JsonText.Key(place, "name"), out name);
        }
        var obj = Create(name, parent);
        ApplyPlacement(obj, json, place);
        AddComponents(obj, json, place);
        if (JsonText.Has(json, "children", out var children))
        {
            BuildList(children, JsonText.Key(place, "children"), obj.Transform);
        }
        return obj;
    }

    /// <summary>The second pass: every field value, with references resolved against the finished tree.</summary>
    public void ApplyFields()
    {
        // The context shares _scope, which has all its roots by now, so a field can refer to an
        // object that stands later in the file.
        var context = new ValueContext(_reader, _engine, _report, _scope, _build);
        foreach (var (target, fields, place) in _pending)
        {
            context.SetFields(target, fields, place);
            // The limits are checked on the target as it stands after this entry; a component with
            // several entries is checked after each.
            FieldLimits.Check(target, place, _report);
        }
        // Single fields come after all the field groups, so a value from SetLater is applied over
        // one that a group gave the same field.
        foreach (var (target, field, value, place) in _pendingOne)
        {
            context.SetField(target, field, value, place);
            FieldLimits.Check(target, place, _report);
        }
        // Emptied so that another call would handle only values queued since this one.
        _pending.Clear();
        _pendingOne.Clear();
    }

    // ---- for readers of other formats (Tiled maps) that place objects without scene JSON ----

    /// <summary>A new empty root object of the scene.</summary>
    public SceneObject CreateRoot(string name)
    {
        // The caller gets an object even past the limit; Count has reported the excess by then.
        Count(1, "");
        return Create(name, null);
    }

    /// <summary>Lets this file's references reach a root object that was made by another file of the same scene.</summary>
    public void AddToScope(SceneObject root) => _scope.AddRoot(root);

    /// <summary>A copy of the template at <paramref name="path"/> as a root object, or null with its mistakes reported at <paramref name="place"/>.</summary>
    public SceneObject? PlaceTemplate(string path, string place)
    {
        // With forField false, a template still under construction is refused as a loop instead of
        // returning its unfinished root.
        var template = _reader.TryGetTemplate(_engine, path, _report, place, _build, forField: false);
        // The size is counted before cloning, so a copy that would pass the limit is not made.
        if (template == null || !Count(ObjectCount(template), place))
        {
            return null;
        }
        var copy = ObjectCloner.Clone(template);
        _scene?.AddRoot(copy);
        _scope.AddRoot(copy);
        return copy;
    }

    /// <summary>Sets one field in the second pass; its mistakes are reported at <paramref name="place"/> itself.</summary>
    public void SetLater(object target, string field, JsonElement value, string place) => _pendingOne.Add((target, field, value, place));

    /// <summary>
    /// Lets references name <paramref name="obj"/> by <paramref name="key"/>, a path no object
    /// name can make (it starts with '/').
    /// </summary>
    public void AddAlias(string key, SceneObject obj) => _scope.AddAlias(key, obj);

    /// <summary>
    /// A root in a scene is created by the scene itself. Children, and all objects when _scene is
    /// null, come from the engine, and children are then attached to their parent.
    /// </summary>
    private SceneObject Create(string name, Transform? parent)
    {
        SceneObject obj;
        if (parent == null && _scene != null)
        {
            obj = _scene.CreateObject(name);
        }
        else
        {
            obj = _engine.CreateTemplate(name);
            if (parent != null)
            {
                obj.Transform.SetParent(parent, keepWorld: false);
            }
        }
        if (parent == null)
        {
            _scope.AddRoot(obj);
        }
        return obj;
    }

    /// <summary>
    /// Builds one template copy in a fixed order: clone, attach, rename, place, override, then add
    /// the entry's own components and children. Mistakes in the template itself are reported by
    /// TryGetTemplate and give null here.
    /// </summary>
    private SceneObject? BuildInstance(JsonElement json, string place, Transform? parent)
    {
        // The result is not needed because Build passes only objects; the call is made for its
        // reports on unknown and repeated keys.
        JsonText.CheckObject(_report, json, place, "a template instance", InstanceKeys);
        var at = JsonText.Key(place, "prefab");
        if (!Scalars.TryString(_report, json.GetProperty("prefab"), at, out var path, allowEmpty: false))
        {
            return null;
        }
        var template = _reader.TryGetTemplate(_engine, path, _report, at, _build, forField: false);
        if (template == null)
        {
            return null;
        }
        if (!Count(ObjectCount(template), at))
        {
            return null;
        }
        var copy = ObjectCloner.Clone(template);
        if (parent != null)
        {
            copy.Transform.SetParent(parent, keepWorld: false);
        }
        else
        {
            _scene?.AddRoot(copy);
            _scope.AddRoot(copy);
        }
        // Without a usable "name" the copy keeps the name it came with from the clone.
        if (JsonText.Has(json, "name", out var nameJson) && TryName(nameJson, JsonText.Key(place, "name"), out var name))
        {
            copy.Name = name;
        }
        ApplyPlacement(copy, json, place);
        // Overrides run before this entry's components and children are added, so their paths and
        // component indexes see only what the template brought.
        if (JsonText.Has(json, "overrides", out var overrides))
        {
            ApplyOverrides(copy, overrides, JsonText.Key(place, "overrides"));
        }
        AddComponents(copy, json, place);
        if (JsonText.Has(json, "children", out var children))
        {
            BuildList(children, JsonText.Key(place, "children"), copy.Transform);
        }
        return copy;
    }

    /// <summary>
    /// Names and placement change at once, while fields wait for ApplyFields. Later entries
    /// therefore see earlier renames: if the first entry renames "Lid" to "Top", the second must
    /// use the path "Top".
    /// </summary>
    private void ApplyOverrides(SceneObject copy, JsonElement list, string place)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            _report.Add(place, $"expected a list of overrides, {JsonText.Found(list)}");
            return;
        }
        int i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var at = JsonText.Index(place, i++);
            if (!JsonText.CheckObject(_report, entry, at, "an override", OverrideKeys))
            {
                continue;
            }
            // A missing "path" leaves an empty one, for which FindBelow returns the copy's root.
            string path = "";
            if (JsonText.Has(entry, "path", out var pathJson) && !Scalars.TryString(_report, pathJson, JsonText.Key(at, "path"), out path))
            {
                continue;
            }
            // The path starts below the copy: for a copy "Door" with a child "Lid" it is "Lid",
            // not "Door/Lid".
            var target = ObjectScope.FindBelow(copy, path, out var problem);
            if (target == null)
            {
                _report.Add(JsonText.Key(at, "path"), problem);
                continue;
            }
            if (JsonText.Has(entry, "name", out var nameJson) && TryName(nameJson, JsonText.Key(at, "name"), out var name))
            {
                target.Name = name;
            }
            ApplyPlacement(target, entry, at);
            OverrideComponent(target, entry, at);
        }
    }

    private void OverrideComponent(SceneObject target, JsonElement entry, string place)
    {
        bool hasComponent = JsonText.Has(entry, "component", out var componentJson);
        bool hasFields = JsonText.Has(entry, "fields", out var fields);
        // An entry without "component" is valid if it only renames or places the object; "fields"
        // or "index" would have nothing to act on.
        if (!hasComponent)
        {
            if (hasFields || JsonText.Has(entry, "index", out _))
            {
                _report.Add(place, "missing \"component\": expected the type of the component whose fields are overridden");
            }
            return;
        }
        var at = JsonText.Key(place, "component");
        if (!Scalars.TryString(_report, componentJson, at, out var typeName, allowEmpty: false))
        {
            return;
        }
        if (!_reader.Types.TryFind(typeName, out var type, out var problem))
        {
            _report.Add(at, problem);
            return;
        }
        // Without "index" the first matching component is chosen.
        int index = 0;
        if (JsonText.Has(entry, "index", out var indexJson) && !Scalars.TryInt(_report, indexJson, JsonText.Key(place, "index"), out index, 0, 1000))
        {
            return;
        }
        int seen = 0;
        for (int i = 0; i < target.ComponentCount; i++)
        {
            var c = target.GetComponentAt(i);
            // Subclasses match too, and seen grows only on a match. With components A, B, A and
            // index 1 for type A, the first A makes seen 1, B is skipped, and the second A is
            // chosen.
            if (type.IsInstanceOfType(c) && seen++ == index)
            {
                if (hasFields)
                {
                    _pending.Add((c, fields, JsonText.Key(place, "fields")));
                    // Components brought by the clone are remembered only when overridden, since
                    // the override may set another controller whose events need checking on this
                    // object.
                    RememberAnimator(c, place);
                }
                else
                {
                    _report.Add(place, "missing \"fields\": expected the field values to override");
                }
                return;
            }
        }
        // The search ran to the end, so seen is the number of matches and valid indexes are 0 to
        // seen - 1. With two matches and index 2 the message says "below 2, found 2".
        _report.Add(at, seen == 0
            ? $"\"{target.Name}\" has no {typeName} component to override"
            : $"\"{target.Name}\" has {seen} {typeName} component(s); expected an index below {seen}, found {index}");
    }

    /// <summary>An object name; '/' would make it unreachable by scene paths.</summary>
    private bool TryName(JsonElement json, string place, out string name)
    {
        if (!Scalars.TryString(_report, json, place, out name, allowEmpty: false))
        {
            return false;
        }
        // The out name keeps the refused text: BuildInstance and ApplyOverrides then skip the
        // rename, while Build still gives it to its object.
        if (name.Contains('/'))
        {
            _report.Add(place, $"expected an object name without '/' (it separates names in scene paths), found \"{name}\"");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Each key is handled on its own, and one that is absent or wrong leaves the object's present
    /// value. That lets instances and overrides state only what differs from the template.
    /// </summary>
    private void ApplyPlacement(SceneObject obj, JsonElement json, string place)
    {
        var settings = _engine.Settings;
        if (JsonText.Has(json, "tag", out var tagJson) && Scalars.TryString(_report, tagJson, JsonText.Key(place, "tag"), out var tag, allowEmpty: false))
        {
            if (settings.HasTag(tag))
            {
                obj.Tag = tag;
            }
            else
            {
                _report.Add(JsonText.Key(place, "tag"), Layers.UnknownTag(settings, tag));
            }
        }
        if (JsonText.Has(json, "layer", out var layerJson) && Scalars.TryString(_report, layerJson, JsonText.Key(place, "layer"), out var layerName, allowEmpty: false))
        {
            int layer = settings.NameToLayer(layerName);
            // A negative number means the settings have no layer of that name.
            if (layer >= 0)
            {
                obj.Layer = layer;
            }
            else
            {
                _report.Add(JsonText.Key(place, "layer"), Layers.Unknown(settings, layerName));
            }
        }
        if (JsonText.Has(json, "active", out var activeJson) && Scalars.TryBool(_report, activeJson, JsonText.Key(place, "active"), out var active))
        {
            obj.SetActive(active);
        }
        if (JsonText.Has(json, "position", out var pos) && Scalars.TryVector3(_report, pos, JsonText.Key(place, "position"), out var position))
        {
            obj.Transform.LocalPosition = position;
        }
        if (JsonText.Has(json, "rotation", out var rot)
            && Scalars.TryNumbers(_report, rot, JsonText.Key(place, "rotation"), 3, 3, "Euler angles in degrees [x, y, z]", out var euler))
        {
            obj.Transform.LocalEulerAngles = new Vector3(euler.X, euler.Y, euler.Z);
        }
        if (JsonText.Has(json, "scale", out var sc)
            && Scalars.TryNumbers(_report, sc, JsonText.Key(place, "scale"), 2, 3, "[x, y, z] or [x, y]", out var scale))
        {
            // [x, y] keeps depth at 1: a flat scale of 0 would collapse the object.
            obj.Transform.LocalScale = new Vector3(scale.X, scale.Y, sc.GetArrayLength() == 2 ? 1f : scale.Z);
        }
    }

    /// <summary>
    /// A bad entry is reported and skipped while the rest are still added. Components are created
    /// now, but their fields are only queued, because they may refer to objects not built yet.
    /// </summary>
    private void AddComponents(SceneObject obj, JsonElement json, string place)
    {
        if (!JsonText.Has(json, "components", out var list))
        {
            return;
        }
        place = JsonText.Key(place, "components");
        if (list.ValueKind != JsonValueKind.Array)
        {
            _report.Add(place, $"expected a list of components, {JsonText.Found(list)}");
            return;
        }
        int i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var at = JsonText.Index(place, i++);
            if (!JsonText.CheckObject(_report, item, at, "a component", ComponentKeys))
            {
                continue;
            }
            if (!JsonText.Has(item, "type", out var typeJson))
            {
                _report.Add(at, "missing \"type\": expected the component's type name");
                continue;
            }
            if (!Scalars.TryString(_report, typeJson, JsonText.Key(at, "type"), out var typeName, allowEmpty: false))
            {
                continue;
            }
            if (typeName == nameof(Transform))
            {
                _report.Add(JsonText.Key(at, "type"), "every object has its transform already; set \"position\", \"rotation\" and \"scale\" on the object instead");
                continue;
            }
            if (!_reader.Types.TryFind(typeName, out var type, out var problem))
            {
                _report.Add(JsonText.Key(at, "type"), problem);
                continue;
            }
            Component component;
            try
            {
                component = obj.AddComponent(type);
            }
            catch (Exception e) when (e is System.Reflection.TargetInvocationException or InvalidOperationException or ArgumentException)
            {
                // Reflection wraps a constructor's exception in TargetInvocationException, so the
                // inner message names the real cause. Exceptions of other types leave this method
                // and end the reading of the file in LevelReader.Guarded.
                _report.Add(JsonText.Key(at, "type"), $"{typeName} could not be created: {(e.InnerException ?? e).Message}");
                continue;
            }
            if (JsonText.Has(item, "enabled", out var enabledJson) && Scalars.TryBool(_report, enabledJson, JsonText.Key(at, "enabled"), out var enabled))
            {
                component.enabled = enabled;
            }
            if (JsonText.Has(item, "fields", out var fields))
            {
                _pending.Add((component, fields, JsonText.Key(at, "fields")));
            }
            // The place is the component's own, without "fields", because CheckAnimationEvents
            // appends "fields" and "controller" itself.
            RememberAnimator(component, at);
        }
    }

    /// <summary>
    /// Counts objects made by this file; past <see cref="TemplateBuild.MaxObjects"/> it reports once
    /// and makes no more, so a file of template copies that multiply stays cheap to refuse.
    /// </summary>
    private bool Count(int objects, string place)
    {
        // Refused objects stay in the total, so once the limit is passed each further call returns
        // false.
        _objects += objects;
        if (_objects <= TemplateBuild.MaxObjects)
        {
            return true;
        }
        if (!_tooMany)
        {
            _tooMany = true;
            _report.Add(place, $"this file makes more than {TemplateBuild.MaxObjects} objects (template copies counted in full); expected a smaller scene or template");
        }
        return false;
    }

    /// <summary>
    /// Counts the root and all its descendants: a root with two children, one of which has a child
    /// of its own, gives 1 + 2 + 1 = 4.
    /// </summary>
    private static int ObjectCount(SceneObject root)
    {
        int count = 1;
        foreach (var child in root.Transform.Children)
        {
            count += ObjectCount(child.SceneObject);
        }
        return count;
    }
}
