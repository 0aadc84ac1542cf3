/*
 * Resolves the JSON forms of a reference into live objects for a field of a given type.
 * TryReadObject finds a SceneObject, either a template's root or an object looked up by scene
 * path, and Pick narrows it to what the field can hold. TryReadAsset checks the form against what
 * the store can load for the type and leaves the loading to the context. In both, JSON null
 * succeeds with a null value, so callers must go by the returned bool and not by the value.
 */
using System.Text.Json;
using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Data;

/// <summary>
/// References: to objects and components of the same file by scene path ({"ref": ...}), to
/// templates ({"prefab": ...}) and to assets ({"asset": ...}) by content path.
/// </summary>
internal static class ReferenceValues
{
    /// <summary>
    /// An interface of the game's own counts, since a component may implement it; generic
    /// interfaces and framework ones such as IDisposable do not.
    /// </summary>
    public static bool IsObjectReference(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) || typeof(Component).IsAssignableFrom(type)
        || (type.IsInterface && !type.IsGenericType && !IsFrameworkType(type));

    /// <summary>
    /// Goes by assembly or namespace prefix. A type without a namespace counts as the game's own
    /// unless it lives in the core library.
    /// </summary>
    public static bool IsFrameworkType(Type type) =>
        type.Assembly == typeof(object).Assembly || (type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)
        || (type.Namespace?.StartsWith("Microsoft", StringComparison.Ordinal) ?? false);

    public static bool TryReadObject(ValueContext context, Type type, JsonElement json, string place, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null)
        {
            return true;
        }
        var report = context.FileReport;
        // A Transform field takes no template: a lone "prefab" key then falls through to the check
        // for "ref" and is reported there.
        bool canBeTemplate = type != typeof(Transform);
        if (json.ValueKind == JsonValueKind.Object && JsonText.Has(json, "prefab", out var prefab) && canBeTemplate)
        {
            // The order matters: each step uses what the one before it produced, and the first
            // failure ends the chain. CheckObject gets only the keys of this form, so "ref" isn't
            // among them.
            if (!JsonText.CheckObject(report, json, place, "a template reference", "prefab", "component")
                || !Scalars.TryString(report, prefab, JsonText.Key(place, "prefab"), out var path, allowEmpty: false)
                || !context.TryGetTemplate(path, JsonText.Key(place, "prefab"), out var template))
            {
                return false;
            }
            // The template's root is treated like an object of the scene, so "component" works the
            // same in both forms.
            return Pick(context, type, template!, json, place, out value);
        }
        if (json.ValueKind != JsonValueKind.Object || !JsonText.Has(json, "ref", out var refPath))
        {
            var templates = canBeTemplate ? " or a template as {\"prefab\": \"prefabs/Name.json\"}" : "";
            report.Add(place, $"expected a reference to {What(type)} as {{\"ref\": \"Scene/Path\"{ComponentHint(type)}}}{templates}, or null, {JsonText.Found(json)}");
            return false;
        }
        if (!JsonText.CheckObject(report, json, place, "a reference", "ref", "component")
            || !Scalars.TryString(report, refPath, JsonText.Key(place, "ref"), out var scenePath, allowEmpty: false)
            || !context.TryFindObject(scenePath, JsonText.Key(place, "ref"), out var target))
        {
            return false;
        }
        return Pick(context, type, target!, json, place, out value);
    }

    /// <summary>The object itself, its transform, or the component the reference names (or the field's type asks for).</summary>
    private static bool Pick(ValueContext context, Type type, SceneObject target, JsonElement json, string place, out object? value)
    {
        value = null;
        var report = context.FileReport;
        // Without "component" the field's own type decides. With it the named type does, which
        // lets a field of a base type or interface choose one of several matching components.
        Type wanted = type;
        if (JsonText.Has(json, "component", out var componentJson))
        {
            var at = JsonText.Key(place, "component");
            if (!Scalars.TryString(report, componentJson, at, out var name, allowEmpty: false))
            {
                return false;
            }
            // Matched by name ahead of the type lookup, so "Transform" is never passed to TryFind.
            if (name == nameof(Transform))
            {
                wanted = typeof(Transform);
            }
            else if (!context.Types.TryFind(name, out wanted, out var problem))
            {
                report.Add(at, problem);
                return false;
            }
            // Refuses a name whose type the field couldn't hold, before the object is searched for
            // it.
            if (!type.IsAssignableFrom(wanted))
            {
                report.Add(at, $"expected a component that is {What(type)}, found \"{name}\"");
                return false;
            }
        }
        if (wanted == typeof(SceneObject))
        {
            value = target;
            return true;
        }
        if (wanted == typeof(Transform))
        {
            value = target.Transform;
            return true;
        }
        // Covers components and interfaces; objects and transforms were answered above without a
        // search.
        value = FirstOf(target, wanted);
        if (value == null)
        {
            report.Add(place, $"\"{target.Name}\" has no {wanted.Name} component; expected one for this reference");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Takes the first match in component order. Derived types and implemented interfaces match
    /// too, so with two fitting components the earlier one wins unless the reference names a
    /// narrower type.
    /// </summary>
    private static Component? FirstOf(SceneObject obj, Type type)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
        {
            var c = obj.GetComponentAt(i);
            if (type.IsInstanceOfType(c))
            {
                return c;
            }
        }
        return null;
    }

    public static bool TryReadAsset(ValueContext context, Type type, JsonElement json, string place, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null)
        {
            return true;
        }
        var report = context.FileReport;
        // A type can be loadable as a whole file, as a named part of one, or both; the two flags
        // decide whether "name" is optional, refused or required.
        bool parts = context.Store.CanLoadPart(type);
        bool whole = context.Store.CanLoad(type);
        // The text is built once so that each message below shows the same form. The last case
        // also takes a type the store loads neither way.
        var shape = (whole, parts) switch
        {
            (true, true) => "{\"asset\": \"folder/file\"} or {\"asset\": \"folder/file\", \"name\": \"part\"}",
            (true, false) => "{\"asset\": \"folder/file\"}",
            _ => "{\"asset\": \"folder/file\", \"name\": \"part\"}",
        };
        if (json.ValueKind != JsonValueKind.Object || !JsonText.Has(json, "asset", out var assetJson))
        {
            report.Add(place, $"expected {Article(type.Name)} {type.Name} as {shape}, or null, {JsonText.Found(json)}");
            return false;
        }
        if (!JsonText.CheckObject(report, json, place, "an asset reference", "asset", "name")
            || !Scalars.TryString(report, assetJson, JsonText.Key(place, "asset"), out var path, allowEmpty: false))
        {
            return false;
        }
        // Stays null when no name is given, which asks the context for the whole file.
        string? part = null;
        if (JsonText.Has(json, "name", out var partJson))
        {
            if (!Scalars.TryString(report, partJson, JsonText.Key(place, "name"), out var name, allowEmpty: false))
            {
                return false;
            }
            if (!parts)
            {
                report.Add(JsonText.Key(place, "name"), $"{Article(type.Name)} {type.Name} is a whole file; expected {shape}");
                return false;
            }
            part = name;
        }
        else if (!whole)
        {
            // Only reached without a "name": a type that exists only as a part can't be picked by
            // the file alone.
            report.Add(place, $"missing \"name\": {Article(type.Name)} {type.Name} is a part of a file; expected {shape}");
            return false;
        }
        return context.TryLoadAsset(type, path, part, JsonText.Key(place, "asset"), out value);
    }

    private static string What(Type type) =>
        type == typeof(SceneObject) ? "an object" : type == typeof(Transform) ? "a transform" : $"{Article(type.Name)} {type.Name}";

    /// <summary>
    /// Objects and transforms need no component name, so the hint is left out of their message.
    /// </summary>
    private static string ComponentHint(Type type) =>
        type == typeof(SceneObject) || type == typeof(Transform) ? "" : ", \"component\": \"Type\"";

    /// <summary>
    /// Goes by a capital first letter, as type names have: "an AudioClip", "a Sprite". A lower-case
    /// or empty word gets "a".
    /// </summary>
    private static string Article(string word) => word.Length > 0 && "AEIOU".Contains(word[0], StringComparison.Ordinal) ? "an" : "a";
}
