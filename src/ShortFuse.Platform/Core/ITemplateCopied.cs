namespace ShortFuse.Platform.Core;

/// <summary>
/// A value held in a component's stored field that a template copy must not share with the
/// template (an event with level-data listeners, say): the copy gets its own, with references
/// into the template redirected through <paramref name="map"/> (template object -> copy).
/// </summary>
internal interface ITemplateCopied
{
    object CopyWith(IReadOnlyDictionary<object, object> map);
}
