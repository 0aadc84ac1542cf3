using System.Text.Json;

namespace ShortFuse.Platform.Data;

/// <summary>
/// Reads a field value of one type from level data. A part of the platform registers one for a type
/// with its own notation (<see cref="LevelReader.RegisterValueReader"/>). Report every mistake through
/// <paramref name="context"/> and return false; the scene is then not started.
/// </summary>
public delegate bool ValueReader(ValueContext context, Type type, JsonElement json, string place, out object? value);
