using Pelmora.Platform.Scenes;

namespace Pelmora.Platform.Tests;

/// <summary>The platform's namespaces form layers: read from the compiled assembly, none reaches back into one that uses it.</summary>
public sealed class LayerTests
{
    private static readonly Lazy<LayerGraph> Platform = new(() =>
        new LayerGraph(TypeDependencies.Read(typeof(Engine).Assembly.Location), AreaOf));

    // "Pelmora.Platform.UI.Lists.RowGenerator" is in "UI": a namespace's children belong to it.
    private static string? AreaOf(string type)
    {
        var parts = type.Split('.');
        return parts.Length > 3 && parts[0] == "Pelmora" && parts[1] == "Platform" ? parts[2] : null;
    }

    [Fact]
    public void The_platform_namespaces_import_each_other_in_no_loop() =>
        Assert.True(Platform.Value.FindLoop() is null, Platform.Value.DescribeLoop());

    [Theory]
    [InlineData("Net", "Images")]        // a fully qualified call in a property body (a downloaded texture is decoded)
    [InlineData("UI", "Rendering")]      // signatures and fields
    [InlineData("Startup", "Device")]    // an interface the headless host implements
    [InlineData("Rendering", "Device")]  // a static call inside a method
    public void The_reader_sees_uses_in_bodies_signatures_and_base_types(string from, string to) =>
        Assert.True(Platform.Value.Uses(from, to), $"{from} should be seen using {to}");

    [Theory]
    [InlineData("Device", "Startup")]    // the screen surface is the device's own
    [InlineData("Device", "Rendering")]  // a rectangle is geometry
    [InlineData("Input", "UI")]          // the UI subscribes to the input
    [InlineData("Rendering", "UI")]      // the UI registers its draw pass
    [InlineData("Images", "Net")]        // image formats know nothing of downloads
    public void Lower_layers_do_not_reach_up(string from, string to) =>
        Assert.False(Platform.Value.Uses(from, to), Platform.Value.Example(from, to));

    [Fact]
    public void A_loop_is_found_and_named_step_by_step()
    {
        Assert.Null(new LayerGraph(("A", "B"), ("B", "C"), ("A", "C")).FindLoop());
        var graph = new LayerGraph(("A", "B"), ("B", "C"), ("C", "D"), ("D", "B"));
        Assert.Equal(["B", "C", "D", "B"], graph.FindLoop());
        Assert.Contains("  D -> B: D uses B", graph.DescribeLoop());
    }
}
