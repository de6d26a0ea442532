/*
 * Offers OpenFolder several unusable paths and then the temp folder, and checks in the recorder's
 * list that just the last got through.
 */
using TollLane.Platform.Services;

namespace TollLane.Tests.Services;

public sealed class FolderOpenerTests
{
    [Fact]
    public void Only_the_full_path_of_an_existing_folder_is_handed_on()
    {
        var opener = new RecordingUrlOpener();
        string temp = Path.GetTempPath();
        string missing = Path.Combine(temp, "tolllane-missing-" + Guid.NewGuid().ToString("N"));
        // GetTempFileName also creates the file, so this path exists yet is no folder.
        string file = Path.GetTempFileName();
        try
        {
            foreach (var refused in new[] { "", ".", "-rf", "relative/folder", missing, file })
                Assert.False(opener.OpenFolder(refused), refused);
            Assert.True(opener.OpenFolder(temp));
            Assert.Equal(new[] { Path.GetFullPath(temp) }, opener.Opened);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
