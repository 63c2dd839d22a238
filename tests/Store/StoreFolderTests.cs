/*
 * Checks how StoreFolder.Default picks the save folder from XDG_DATA_HOME, falling back to
 * .local/share under HOME when that value is relative, empty or unset.
 */
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Store;

public class StoreFolderTests
{
    [Fact]
    public void The_save_folder_follows_the_data_home_variable_when_it_is_an_absolute_path()
    {
        if (OperatingSystem.IsWindows()) return;
        var home = Environment.GetEnvironmentVariable("HOME");
        // Environment variables belong to the whole process, so the old value is kept and put back
        // in the finally block, even after a failed assertion.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            foreach (var (xdg, expected) in new[]
            {
                ("/srv/data", "/srv/data/heliox"),
                ("relative/data", Path.Combine(home, ".local", "share", "heliox")),   // not absolute: ignored
                ("", Path.Combine(home, ".local", "share", "heliox")),
                (null, Path.Combine(home, ".local", "share", "heliox")),
            })
            {
                // Passing null removes the variable, which gives the unset case.
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
                Assert.Equal(expected, StoreFolder.Default("heliox"));
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }
}
