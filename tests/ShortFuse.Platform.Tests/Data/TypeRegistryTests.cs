/*
 * Checks which types a TypeRegistry lets content name and what it says about the others. A
 * registry is filled by scanning the assemblies given to its constructor or by calling Register,
 * and TryFind then looks a name up or explains the failure. Each test makes its own registry, so a
 * registration cannot reach another test.
 */
using ShortFuse.Platform.Core;
using ShortFuse.Platform.Data;

namespace ShortFuse.Platform.Tests.Data;

public sealed class TypeRegistryTests
{
    /// <summary>
    /// The names cover plain .NET types, platform types that are not usable components, and a real
    /// component of this test assembly, which was not handed to the registry. Giving the full name
    /// with its assembly must not get around that.
    /// </summary>
    [Theory]
    [InlineData("String")]
    [InlineData("System.String")]
    [InlineData("Component")]
    [InlineData("SceneObject")]
    [InlineData("Transform")]
    [InlineData("Collider")]
    [InlineData("Kinds")]
    [InlineData("ShortFuse.Platform.Tests.Data.Kinds, ShortFuse.Platform.Tests")]
    public void Only_concrete_components_of_the_given_assemblies_can_be_named(string name)
    {
        var registry = new TypeRegistry(TypeRegistry.PlatformAssembly);

        Assert.False(registry.TryFind(name, out _, out var problem));
        Assert.Contains($"unknown component type \"{name}\"", problem);
        Assert.Contains("expected a component type of the game or the platform", problem);
    }

    [Fact]
    public void A_test_component_is_known_once_registered_by_hand()
    {
        var registry = new TypeRegistry(TypeRegistry.PlatformAssembly);
        registry.Register(typeof(Kinds));

        Assert.True(registry.TryFind("Kinds", out var type, out _));
        Assert.Equal(typeof(Kinds), type);
        // One letter short is no match: the lookup fails and the near name appears only as a hint.
        Assert.False(registry.TryFind("Kind", out _, out var problem));
        Assert.Contains("did you mean \"Kinds\"?", problem);
    }

    /// <summary>
    /// Each row pairs a type with the part of the message that tells its reason for refusal from
    /// the others.
    /// </summary>
    [Theory]
    [InlineData(typeof(string), "not a component type")]
    [InlineData(typeof(Component), "not a component type")]
    [InlineData(typeof(Waypoint), "not a component type")]
    [InlineData(typeof(AbstractPart), "abstract")]
    [InlineData(typeof(NoDefaultConstructor), "constructor")]
    public void Registering_something_that_is_not_a_usable_component_is_refused(Type type, string expected)
    {
        var registry = new TypeRegistry(TypeRegistry.PlatformAssembly);

        var e = Assert.Throws<ArgumentException>(() => registry.Register(type));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Scanning_an_assembly_takes_its_concrete_components_and_nothing_else()
    {
        var registry = new TypeRegistry(typeof(TypeRegistryTests).Assembly);

        Assert.True(registry.TryFind("Kinds", out _, out _));
        // The scan passes over in silence the types that Register refuses with an exception.
        Assert.False(registry.TryFind("AbstractPart", out _, out _));
        Assert.False(registry.TryFind("NoDefaultConstructor", out _, out _));
        Assert.False(registry.TryFind("Waypoint", out _, out _));
        Assert.DoesNotContain("TypeRegistryTests", registry.Names);
    }

    [Fact]
    public void Two_components_with_one_name_make_the_name_ambiguous()
    {
        var registry = new TypeRegistry(TypeRegistry.PlatformAssembly);
        registry.Register(typeof(Marker));
        // The second registration neither throws nor replaces the first. The clash comes to light
        // at lookup, where the message gives both full names.
        registry.Register(typeof(Other.Marker));

        Assert.False(registry.TryFind("Marker", out _, out var problem));
        Assert.Contains("ambiguous", problem);
        Assert.Contains("ShortFuse.Platform.Tests.Data.Marker", problem);
        Assert.Contains("ShortFuse.Platform.Tests.Data.Other.Marker", problem);
    }
}
