/*
 * Walks a scene depth first, from Lines through Describe for each root, writing an object, then
 * its components, then its children into one shared builder. Format turns field values into text
 * and does not follow references to objects or components, which appear as paths. The walk keeps
 * the scene's own order, so the same pieces in another order read differently. Numbers are written
 * in the invariant culture, so the text does not depend on the machine's settings.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Physics;
using ShortFuse.Platform.Rendering;

namespace ShortFuse.Game.Tests.Support;

/// <summary>
/// A running scene as text, one line an object and one a component: placement, every stored field
/// (references by scene path, assets by their name), and where each collider lies. Two loads of a
/// level that read the same are the same level.
/// </summary>
internal static class SceneText
{
    /// <summary>
    /// Each line ends in a newline, so the array's last entry is an empty string, and an empty
    /// scene gives just that one entry.
    /// </summary>
    public static string[] Lines(Scene scene)
    {
        var text = new StringBuilder();
        for (int i = 0; i < scene.RootCount; i++)
        {
            Describe(scene.GetRoot(i), "", text);
        }
        return text.ToString().Split('\n');
    }

    private static void Describe(SceneObject obj, string indent, StringBuilder text)
    {
        var t = obj.Transform;
        text.Append(CultureInfo.InvariantCulture, $"{indent}{PathOf(obj)} layer {obj.Layer} tag {obj.Tag} active {obj.ActiveSelf} at {t.LocalPosition} turned {t.LocalEulerAngles} scaled {t.LocalScale}\n");
        for (int c = 0; c < obj.ComponentCount; c++)
        {
            var component = obj.GetComponentAt(c);
            text.Append(CultureInfo.InvariantCulture, $"{indent}  {component.GetType().Name} enabled {component.enabled}");
            foreach (var f in ObjectCloner.FieldsOf(component.GetType()))
            {
                text.Append(' ').Append(f.Name).Append('=').Append(Format(f.GetValue(component)));
            }
            if (component is Collider collider)
            {
                text.Append(CultureInfo.InvariantCulture, $" bounds={collider.bounds.min} to {collider.bounds.max}");
            }
            text.Append('\n');
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            Describe(t.GetChild(i).SceneObject, indent + "  ", text);
        }
    }

    /// <summary>
    /// Built from the root down, as in "Canvas/HealthBar/Heart 0"; siblings of the same name share
    /// a path.
    /// </summary>
    private static string PathOf(SceneObject obj) =>
        obj.Transform.Parent is { } parent ? PathOf(parent.SceneObject) + "/" + obj.Name : obj.Name;

    /// <summary>
    /// The order of the cases matters. A string is also a sequence of characters, so it must be
    /// caught before the list case, and bool is not IFormattable, so without its own case it would
    /// fall to the struct case. Numbers and enums stop at IFormattable; other structs are spelled
    /// out field by field, with an auto-property's backing field trimmed to the property's name.
    /// List items and struct fields come back through this method.
    /// </summary>
    private static string Format(object? value) => value switch
    {
        null => "null",
        string s => $"\"{s}\"",
        SceneObject o => "object " + PathOf(o),
        Transform tr => "transform of " + PathOf(tr.SceneObject),
        Component c => c.GetType().Name + " of " + PathOf(c.sceneObject),
        Sprite s => "sprite " + s.name,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable list => "[" + string.Join(", ", list.Cast<object?>().Select(Format)) + "]",
        _ when value.GetType().IsValueType => "{" + string.Join(" ", value.GetType().GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
            .Select(f => f.Name.Replace("k__BackingField", "", StringComparison.Ordinal).Trim('<', '>') + "=" + Format(f.GetValue(value)))) + "}",
        _ => NameOf(value),
    };

    /// <summary>An asset or other object by its type and, where it has one, its name.</summary>
    private static string NameOf(object value)
    {
        // A public property is tried before a public field. With neither, or with a null name,
        // only the type is printed, so two unnamed assets of one type look alike.
        var name = value.GetType().GetProperty("name", BindingFlags.Public | BindingFlags.Instance)?.GetValue(value)
            ?? value.GetType().GetField("name", BindingFlags.Public | BindingFlags.Instance)?.GetValue(value);
        return value.GetType().Name + (name == null ? "" : $" \"{name}\"");
    }
}
