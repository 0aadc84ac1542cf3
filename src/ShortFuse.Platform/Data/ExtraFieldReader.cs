using System.Text.Json;

namespace ShortFuse.Platform.Data;

/// <summary>
/// Reads a value that level data writes like a field but that a component keeps in its own form
/// (a tile map's tiles as rows of characters). Registered per component type and name with
/// <see cref="LevelReader.RegisterExtraField"/>; report every mistake through the context.
/// </summary>
public delegate bool ExtraFieldReader(ValueContext context, object target, JsonElement json, string place);
