/*
 * Renders the sources into a temporary folder, compares the result with content/sounds by file
 * name and then byte by byte, and finally runs the checker over the committed folder.
 */
using SoundGen;
using Xunit;

/// <summary>The committed WAVs and sounds.json must be exactly what the sources render to.</summary>
public class ShippedSoundsTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds tools/SoundGen/sources, so the
    /// working directory does not matter.
    /// </summary>
    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "tools", "SoundGen", "sources"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found");
    }

    [Fact]
    public void CommittedSoundsAreUpToDateAndPassTheCheck()
    {
        string root = Root();
        // A new GUID keeps simultaneous runs out of each other's folder.
        string fresh = Path.Combine(Path.GetTempPath(), "soundgen-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Generator.Run(Path.Combine(root, "tools", "SoundGen", "sources"), fresh, TextWriter.Null));
            string shipped = Path.Combine(root, "content", "sounds");
            // Both lists are sorted because GetFiles promises no order; a missing file and a
            // leftover one both fail here.
            var names = Directory.GetFiles(fresh).Select(Path.GetFileName).Order().ToList();
            Assert.Equal(names, Directory.GetFiles(shipped).Select(Path.GetFileName).Order());
            foreach (string? name in names)
                Assert.True(File.ReadAllBytes(Path.Combine(fresh, name!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(shipped, name!))),
                    $"{name} differs from what its source renders to: run dotnet run --project tools/SoundGen -c Release");
            // The checker's report becomes the failure message.
            var report = new StringWriter();
            Assert.True(Checker.Run(shipped, report) == 0, report.ToString());
        }
        finally
        {
            Directory.Delete(fresh, recursive: true);
        }
    }
}
