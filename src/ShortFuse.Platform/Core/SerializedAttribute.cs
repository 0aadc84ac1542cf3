namespace ShortFuse.Platform.Core;

/// <summary>
/// Marks a non-public field as part of a component's stored state: level data may set it and
/// template copies carry it. Public fields are stored unless marked <see cref="NonSerializedAttribute"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializedAttribute : Attribute
{
}
