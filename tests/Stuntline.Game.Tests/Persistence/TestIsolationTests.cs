/*
 * Resets the game's static state, then checks that the default data folder is the tests' own one,
 * that the save path lies under the system's temporary folder, and that both differ from the
 * folder a normal run resolves.
 */
using Stuntline.Engine.Platform;
using Stuntline.Game.Persistence;
using Stuntline.Game.Tests.Support;
using Stuntline.Tests.Shared;

namespace Stuntline.Game.Tests.Persistence;

public sealed class TestIsolationTests : GameStateTest
{
    [Fact]
    public void The_default_save_file_of_the_tests_lies_in_a_temporary_folder_not_the_players()
    {
        GameStatics.Reset();
        Assert.Equal(TestDataFolder.Path, DataFolders.Default);
        Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), VXM_SaveLoad.filePath, StringComparison.Ordinal);
        Assert.NotEqual(DataFolders.Resolve(null), DataFolders.Default);
    }
}
