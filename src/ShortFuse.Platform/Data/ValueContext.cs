using System.Reflection;
using System.Text.Json;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>
/// What a field value is read with: the file being loaded, its objects (for references), the
/// project settings (for layers), the content store (for assets) and the component registry.
/// Passed to every <see cref="ValueReader"/>.
/// </summary>
public sealed class ValueContext
{
    private readonly LevelReader _reader;
    private readonly ObjectScope _scope;
    private readonly TemplateBuild _build;

    internal ValueContext(LevelReader reader, Engine engine, FileReport report, ObjectScope scope, TemplateBuild build)
    {
        _reader = reader;
        Engine = engine;
        FileReport = report;
        _scope = scope;
        _build = build;
    }

    /// <summary>The file being read, content-relative.</summary>
    public string File => FileReport.File;

    public Engine Engine { get; }

    public ProjectSettings Settings => Engine.Settings;

    public ContentStore Store => _reader.Store;

    public TypeRegistry Types => _reader.Types;

    internal FileReport FileReport { get; }

    /// <summary>Adds a mistake at <paramref name="place"/> of this file; the load then fails.</summary>
    public void Report(string place, string problem) => FileReport.Add(place, problem);

    /// <summary>Reads a value of <paramref name="type"/>: the readers registered for it, else the built-in kinds.</summary>
    public bool TryRead(Type type, JsonElement json, string place, out object? value)
    {
        value = null;
        if (_reader.TryGetValueReader(type, out var custom))
        {
            return custom(this, type, json, place, out value);
        }
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return json.ValueKind == JsonValueKind.Null || TryRead(inner, json, place, out value);
        }
        if (BasicValues.Handles(type))
        {
            return BasicValues.TryRead(this, type, json, place, out value);
        }
        if (Store.CanLoad(type) || Store.CanLoadPart(type))
        {
            return ReferenceValues.TryReadAsset(this, type, json, place, out value);
        }
        if (ReferenceValues.IsObjectReference(type))
        {
            return ReferenceValues.TryReadObject(this, type, json, place, out value);
        }
        if (CollectionValues.ElementOf(type) is { } element)
        {
            return CollectionValues.TryReadList(this, type, element, json, place, out value);
        }
        if (DataObjectValues.IsRecord(type))
        {
            return DataObjectValues.TryReadRecord(this, type, json, place, out value);
        }
        if (DataObjectValues.IsPlainData(type))
        {
            return DataObjectValues.TryReadPlainData(this, type, json, place, out value);
        }
        Report(place, $"level data cannot set a value of type {type.Name}");
        return false;
    }

    /// <summary>The object at a scene path of this file ("Canvas/Pause").</summary>
    public bool TryFindObject(string path, string place, out SceneObject? obj)
    {
        obj = _scope.Find(path, out var problem);
        if (obj == null)
        {
            Report(place, problem);
        }
        return obj != null;
    }

    /// <summary>The template a content path names, built once per engine.</summary>
    public bool TryGetTemplate(string path, string place, out SceneObject? template)
    {
        template = _reader.TryGetTemplate(Engine, path, FileReport, place, _build, forField: true);
        return template != null;
    }

    public bool TryLoadAsset(Type type, string path, string? part, string place, out object? asset)
    {
        asset = null;
        try
        {
            asset = Store.Load(type, path, part, File, place);
            return true;
        }
        catch (ContentException e)
        {
            FileReport.Problems.AddAll(e);
            if (e.File != File)
            {
                Report(place, $"cannot use \"{path}\": it has mistakes (listed with that file)");
            }
            return false;
        }
    }

    /// <summary>Sets stored fields of a component or a plain data object by name from a JSON object.</summary>
    internal bool SetFields(object target, JsonElement fields, string place)
    {
        var type = target.GetType();
        if (fields.ValueKind != JsonValueKind.Object)
        {
            Report(place, $"expected the fields of {type.Name} as an object of name: value, {JsonText.Found(fields)}");
            return false;
        }
        var stored = ObjectCloner.FieldsOf(type);
        var seen = new HashSet<FieldInfo>();
        var seenExtra = new HashSet<string>(StringComparer.Ordinal);
        bool ok = true;
        foreach (var property in fields.EnumerateObject())
        {
            ok &= SetField(target, stored, property.Name, property.Value, JsonText.Key(place, property.Name), seen, seenExtra);
        }
        return ok;
    }

    /// <summary>Sets one stored field by name, with its mistakes reported at <paramref name="at"/>.</summary>
    internal bool SetField(object target, string name, JsonElement value, string at) =>
        SetField(target, ObjectCloner.FieldsOf(target.GetType()), name, value, at, new HashSet<FieldInfo>(), new HashSet<string>(StringComparer.Ordinal));

    /// <summary>Whether level data can set <paramref name="name"/> on a <paramref name="type"/>.</summary>
    internal static bool HasField(LevelReader reader, Type type, string name) =>
        Find(ObjectCloner.FieldsOf(type), name) != null || reader.ExtraField(type, name) != null;

    private bool SetField(object target, FieldInfo[] stored, string name, JsonElement value, string at, HashSet<FieldInfo> seen, HashSet<string> seenExtra)
    {
        var type = target.GetType();
        var field = Find(stored, name);
        if (field == null && _reader.ExtraField(type, name) is { } extra)
        {
            if (!seenExtra.Add(name))
            {
                Report(at, $"\"{name}\" is set twice; expected it once");
                return false;
            }
            return extra(this, target, value, at);
        }
        if (field == null)
        {
            var names = stored.Select(f => DisplayName(f.Name)).Concat(_reader.ExtraFieldNames(type)).ToArray();
            Report(at, $"unknown field \"{name}\" on {type.Name}{Suggest.DidYouMean(name, names)}; expected one of its stored fields: {(names.Length == 0 ? "(none)" : string.Join(", ", names))}");
            return false;
        }
        if (!seen.Add(field))
        {
            Report(at, $"the field \"{DisplayName(field.Name)}\" is set twice; expected it once");
            return false;
        }
        if (value.ValueKind == JsonValueKind.Null && field.FieldType == typeof(string) && IsNullable(field))
        {
            field.SetValue(target, null);
        }
        else if (TryRead(field.FieldType, value, at, out var read))
        {
            field.SetValue(target, read);
        }
        else
        {
            return false;
        }
        return true;
    }

    /// <summary>Whether a text field is declared "string?", so that null is a value its owner expects.</summary>
    private static bool IsNullable(FieldInfo field) =>
        new NullabilityInfoContext().Create(field).WriteState == NullabilityState.Nullable;

    /// <summary>The field of that name, or the stored "_name" behind a property of that name.</summary>
    private static FieldInfo? Find(FieldInfo[] fields, string name)
    {
        FieldInfo? underscored = null;
        foreach (var f in fields)
        {
            if (f.Name == name)
            {
                return f;
            }
            if (underscored == null && f.Name.Length == name.Length + 1 && f.Name[0] == '_' && f.Name.AsSpan(1).SequenceEqual(name))
            {
                underscored = f;
            }
        }
        return underscored;
    }

    private static string DisplayName(string field) => field.Length > 1 && field[0] == '_' ? field[1..] : field;
}
