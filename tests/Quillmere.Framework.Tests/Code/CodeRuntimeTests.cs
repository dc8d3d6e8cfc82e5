using Quillmere.Framework.Code;
using Quillmere.Testing;

namespace Quillmere.Framework.Tests.Code;

public class CodeRuntimeTests
{
    private readonly CodeRuntime runtime = new();

    [Fact]
    public void Loaded_assemblies_find_each_other_and_share_the_types_of_the_application()
    {
        var libraryImage = TinyAssembly.Build("Library", typeof(Component));
        var gameImage = TinyAssembly.Build("Game", new CodeRuntime().LoadAssembly(libraryImage).GetType(TinyAssembly.TypeName));

        var game = runtime.LoadAssembly(gameImage);
        var library = runtime.LoadAssembly(libraryImage);

        var gameType = game.GetType(TinyAssembly.TypeName, throwOnError: true)!;
        Assert.Same(library, gameType.BaseType!.Assembly);
        Assert.Same(typeof(Component), gameType.BaseType.BaseType);
        Assert.Same(library, Assert.Single(runtime.Assemblies, assembly => assembly.GetName().Name == "Library"));
    }

    [Fact]
    public void A_downloaded_copy_never_shadows_an_assembly_of_the_application()
    {
        var shipped = typeof(Component).Assembly;

        Assert.Same(shipped, runtime.LoadAssembly(File.ReadAllBytes(shipped.Location)));
    }

    [Fact]
    public void Metadata_is_accepted_once_for_each_assembly_and_loads_no_code()
    {
        Assert.Equal(
            [MetadataResult.Loaded, MetadataResult.Loaded, MetadataResult.AlreadyLoaded],
            new[] { "One", "Two", "One" }.Select(name => runtime.LoadSupplementaryMetadata(TinyAssembly.Build(name))).ToList());
        Assert.DoesNotContain(runtime.Assemblies, assembly => assembly.GetName().Name == "One");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(600)]
    public void A_truncated_image_is_refused(int length)
    {
        var image = TinyAssembly.Build("Cut")[..length];

        Assert.Equal(MetadataResult.NotAnAssembly, runtime.LoadSupplementaryMetadata(image));
        Assert.Throws<BadImageFormatException>(() => runtime.LoadAssembly(image));
    }
}
