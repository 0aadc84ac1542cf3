using ShortFuse.Platform.Core;

namespace ShortFuse.Platform.Tests.Data.Other;

/// <summary>Shares its name with the other test marker, to make a name clash.</summary>
public sealed class Marker : Component
{
}
