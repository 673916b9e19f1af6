/*
 * Checks how a ComponentCatalog resolves class names against the assemblies it was given,
 * comparing a catalog of the host's assembly alone with the shared one in FileAssets, which also
 * knows the test components.
 */
using Tallowind.Platform.Physics;
using Tallowind.Platform.SceneFiles;

namespace Tallowind.Platform.Tests.SceneFiles;

public sealed class ComponentCatalogTests
{
    // Only the host's own classes: the components of this test assembly (Gate, Wall, ...) are loaded but not given.
    private readonly ComponentCatalog hostOnly = new([typeof(Host).Assembly]);

    [Theory]
    [InlineData("Gate")]
    [InlineData("Tallowind.Platform.Tests.SceneFiles.Gate")]
    public void A_component_of_an_assembly_the_catalog_was_not_given_is_named_with_that_assembly(string name)
    {
        // The short and the full name must both fail, with the name quoted as it was written.
        Assert.False(hostOnly.TryResolve(name, out _, out string error));
        Assert.Equal($"expected a component class of the project, found '{name}', a component of Tallowind.Platform.Tests, an assembly this catalog was not given", error);
    }

    [Fact]
    public void The_given_assemblies_resolve_and_unknown_names_blame_no_assembly()
    {
        Assert.True(hostOnly.TryResolve("BoxCollider", out Type type, out _));
        Assert.Equal(typeof(BoxCollider), type);
        // Gate resolves here, so its refusal by hostOnly comes from the list of assemblies.
        Assert.True(FileAssets.Catalog.TryResolve("Gate", out type, out _));
        Assert.Equal(typeof(Gate), type);

        // A misspelt name gets a suggestion and no mention of an assembly.
        Assert.False(hostOnly.TryResolve("BoxColider", out _, out string error));
        Assert.Equal("expected a component class of the project, found 'BoxColider' (did you mean 'BoxCollider'?)", error);
    }
}
