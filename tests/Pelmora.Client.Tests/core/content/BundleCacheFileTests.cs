/*
 * Pins down how BundleCacheFile puts a version into a file name, reads it back and replaces a file
 * on disk.
 */
namespace Pelmora.Client.Tests.Core.Content;

public sealed class BundleCacheFileTests
{
    /// <summary>
    /// The part after the first underscore is replaced when it is exactly 1 or -1: Knife_1 with 11
    /// gives Knife_11, while Ludo_10 keeps its 10.
    /// </summary>
    [Theory]
    [InlineData("Ludo_-1", 3, "Ludo_3")]
    [InlineData("Fruit_-1", 12, "Fruit_12")]
    [InlineData("Knife_1", 4, "Knife_4")]
    [InlineData("Knife_1", 11, "Knife_11")]
    [InlineData("Game1_1", 4, "Game1_4")]
    [InlineData("Ludo_1_skin", 2, "Ludo_2_skin")]
    [InlineData("Ludo_10", 3, "Ludo_10")]
    [InlineData("Temp", 3, "Temp")]
    public void Version_goes_into_the_placeholder_only(string pattern, int version, string expected) =>
        Assert.Equal(expected, BundleCacheFile.VersionedName(pattern, version));

    /// <summary>
    /// A failed read yields 0, so the returned flag, not the number, tells whether a version was
    /// found.
    /// </summary>
    [Theory]
    [InlineData("Fruit_12", true, 12f)]
    [InlineData("Ludo_3_skin", true, 3f)]
    [InlineData("Ludo_-2", true, -2f)]
    [InlineData("Temp", false, 0f)]
    [InlineData("Ludo_x", false, 0f)]
    public void Version_is_read_between_the_first_two_underscores(string name, bool found, float version)
    {
        Assert.Equal(found, BundleCacheFile.TryReadVersion(name, out var v));
        Assert.Equal(version, v);
    }

    [Fact]
    public void Atomic_write_leaves_no_part_file()
    {
        var folder = Directory.CreateTempSubdirectory("pelmora-cache-").FullName;
        try
        {
            var path = BundleCacheFile.PathOf(folder, "Ludo_3");
            BundleCacheFile.WriteAtomically(path, [1, 2, 3]);
            // The second write must replace an existing file completely; the shorter content would
            // expose bytes left over from the first.
            BundleCacheFile.WriteAtomically(path, [4, 5]);
            Assert.Equal([4, 5], File.ReadAllBytes(path));
            Assert.Equal(["Ludo_3"], Directory.GetFiles(folder).Select(Path.GetFileName));
        }
        finally { Directory.Delete(folder, true); }
    }
}
