namespace Pelmora.Testing;

/// <summary>Paths of this checkout, found from the test's output folder.</summary>
public static class Repository
{
    /// <summary>The folder holding Pelmora.slnx.</summary>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Pelmora.slnx"))) return dir.FullName;
            throw new DirectoryNotFoundException("The repository root (Pelmora.slnx) was not found above " + AppContext.BaseDirectory);
        }
    }
}
