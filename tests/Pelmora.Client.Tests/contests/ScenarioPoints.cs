/*
 * Has ShowcaseProbes write the engine's probes to a temporary JSON file, reads them back and
 * returns their names in file order, failing the calling test if one lies outside the written
 * width and height.
 */
using System.Text.Json;
using Pelmora.Platform.Scenes;
using Pelmora.Platform.UI;

namespace Pelmora.Client.Tests.Contests;

/// <summary>The points a scenario published, as the window tests get them: their names, each checked to lie on the screen.</summary>
internal static class ScenarioPoints
{
    public static List<string> OnScreen(Engine engine)
    {
        var file = Path.GetTempFileName();
        try
        {
            ShowcaseProbes.Write(engine, file);
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var (width, height) = (doc.RootElement.GetProperty("width").GetInt32(), doc.RootElement.GetProperty("height").GetInt32());
            var probes = doc.RootElement.GetProperty("probes").EnumerateArray().ToList();
            // Valid positions run from 0 to width - 1 and height - 1. A failed assertion still
            // passes through the finally block, which deletes the file.
            Assert.All(probes, p => Assert.True(p.GetProperty("x").GetInt32() is var x && x >= 0 && x < width
                && p.GetProperty("y").GetInt32() is var y && y >= 0 && y < height, $"'{p.GetProperty("name").GetString()}' lies off the screen"));
            return probes.Select(p => p.GetProperty("name").GetString()!).ToList();
        }
        finally { File.Delete(file); }
    }
}
