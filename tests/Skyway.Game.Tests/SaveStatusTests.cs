/*
 * Checks what becomes of progress when the save folder is taken away: a script ends with an error,
 * and quitting is held back until the data is written or the player insists. It also checks that a
 * scene change empties the write-ahead log into the main save file. The store tests use real
 * SQLite files in temporary folders, and Run steps the frames in which the app does its work. A
 * store is opened before the app that uses it and outlives it.
 */
using Skyway.Engine.Scenes;
using Skyway.Engine.Storage;
using Skyway.Game.Core;
using Skyway.Game.Harness;

namespace Skyway.Game.Tests;

/// <summary>Progress the disk refused is never dropped in silence: not by a script, not by a quit.</summary>
[Collection("app")]
public sealed class SaveStatusTests
{
    /// <summary>
    /// A fraction of a second works too: 0.1 gives 6 frames.
    /// </summary>
    static void Run(GameApp app, double seconds)
    {
        for (int i = 0; i < seconds * 60; i++) app.Runtime.Frame(1 / 60f);
    }

    [Fact]
    public void A_script_that_ends_with_progress_unsaved_fails_with_the_reason()
    {
        // The expect line still passes, because the value can be read back although the disk
        // refused it. The failure comes from the check at the end of the script.
        var r = ScenarioRunner.Run("""
            pref TutorialLevel 1
            launch
            wait 1
            save-folder taken
            pref Coins 5
            expect pref Coins = 5
            """, "taken.scn");
        Assert.Equal(1, r.ExitCode);
        Assert.Equal("taken.scn: progress not saved at the end: The save folder is gone (1 value waiting)", r.Message);
    }

    [Fact]
    public void A_scene_change_folds_the_log_into_the_save_file_so_a_copy_of_it_alone_holds_everything()
    {
        using var dir = new TempDir();
        using var copy = new TempDir();
        using (var store = SqliteSaveFile.Open(dir.Path, out _))
        {
            store.SetInt("TutorialLevel", 1);
            using var app = GameApp.Launch(store, store);
            Run(app, 1);
            PrefStore.SetInt("Coins", 77);
            var wal = new FileInfo(Path.Combine(dir.Path, "save.db-wal"));
            // The log must hold something first, or its zero length after the scene change would
            // prove nothing.
            Assert.True(wal.Length > 0);
            SceneManager.LoadScene("Main");
            Run(app, 0.1);
            // FileInfo keeps the length it read earlier, so without Refresh the old value would be
            // compared.
            wal.Refresh();
            Assert.Equal(0, wal.Length);
            // The log is left behind, so the 77 coins can only come from the main file.
            File.Copy(Path.Combine(dir.Path, "save.db"), Path.Combine(copy.Path, "save.db"));
        }
        using var backup = SqliteSaveFile.Open(copy.Path, out var notice);
        Assert.Null(notice);
        Assert.True(backup.TryGetInt("Coins", out var coins) && coins == 77);
    }

    [Fact]
    public void Quitting_with_progress_unsaved_asks_first_and_goes_once_it_is_saved()
    {
        using var dir = new TempDir();
        var data = Path.Combine(dir.Path, "skyway");
        var away = Path.Combine(dir.Path, "away");
        void Take()
        {
            // An empty file takes the folder's place, so the store cannot just create the folder
            // again at that path.
            Directory.Move(data, away);
            File.WriteAllText(data, "");
        }
        void PutBack()
        {
            File.Delete(data);
            Directory.Move(away, data);
        }

        using var store = SqliteSaveFile.Open(data, out _);
        store.SetInt("TutorialLevel", 1);
        using (var app = GameApp.Launch(store, store))
        {
            Run(app, 1);
            Assert.True(SaveStatus.MayQuit());

            Take();
            store.SetInt("Coins", 10);
            Assert.False(SaveStatus.MayQuit());
            var status = SaveStatus.instance!;
            Assert.True(status.quitPanel!.ActiveInHierarchy);
            Assert.StartsWith("The save folder is gone: progress since ", status.quitMessage!.Value);
            Assert.True(status.banner!.ActiveInHierarchy);

            // Playing on closes the panel without confirming, so the next MayQuit refuses again.
            // Quitting anyway confirms although the coins are still waiting.
            status.keepplayingbtn();
            Assert.False(status.quitPanel.ActiveInHierarchy);
            Assert.False(SaveStatus.QuitConfirmed);
            Assert.False(SaveStatus.MayQuit());
            status.quitanywaybtn();
            Assert.True(SaveStatus.QuitConfirmed);
        }

        // Saved while the player was still deciding: the game may go, nothing is lost.
        using (var app = GameApp.Launch(store, store))
        {
            // The confirmation given in the last app must not carry over to a new launch.
            Assert.False(SaveStatus.QuitConfirmed);
            Run(app, 1);
            Assert.False(SaveStatus.MayQuit());
            PutBack();
            // One second past the retry interval leaves time for a retry, whose success confirms
            // the quit already asked for.
            Run(app, SaveStatus.instance!.retryEvery + 1);
            Assert.True(SaveStatus.QuitConfirmed);
            Assert.Equal("Progress is saved again", SaveStatus.instance.message!.Value);
        }
        Assert.Null(store.Trouble);
    }
}
