/*
 * Checks when changed save data reaches the store. The first change is written at once and opens a
 * hold of one second, during which later changes wait and are merged into one write. Saving
 * explicitly, quitting, pausing or loading a scene ends the wait early. The tests count frames at
 * 60 a second, so the hold is about 60 frames long.
 */
using Siegeward.Engine.Storage;
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Save;

public class SaveWriteHoldTests
{
    /// <summary>Steps frames and records every new text written under the save key.</summary>
    private static List<(int Frame, string Text)> Run(SaveTestWorld t, int frames, List<(int Frame, string Text)>? writes = null, int startFrame = 0)
    {
        // Passing the earlier list and its frame count lets a second run continue the same record.
        writes ??= [];
        for (var i = 1; i <= frames; i++)
        {
            t.Host.Step();
            var text = t.StoredText;
            // An empty list takes the text found after the first frame, so entry 0 is the state at
            // the start of the run and only later entries are new writes seen while stepping.
            if (writes.Count == 0 || writes[^1].Text != text)
            {
                writes.Add((startFrame + i, text));
            }
        }

        return writes;
    }

    [Fact]
    public void The_first_change_is_written_at_once_and_later_ones_merge_into_one_write_at_the_end_of_the_hold()
    {
        using var t = new SaveTestWorld();
        var g = t.System.Data!.Game;
        g.Coins.Value = 1001;
        Assert.Contains("\"Coins\":{\"Value\":1001}", t.StoredText);
        var first = t.StoredText;

        var writes = Run(t, 12); // 0.2 s
        g.Coins.Value = 1002;
        g.Diamonds.Value = 11;
        // Twelve frames into the hold both changes exist only in memory.
        Assert.Equal(first, t.StoredText);
        writes = Run(t, 120, writes, 12);

        // One more write, about one second after the first, holding both held changes.
        Assert.Equal(2, writes.Count);
        // The hold of 60 frames began with the first change; the range leaves room for rounding of
        // the frame time.
        Assert.InRange(writes[1].Frame, 58, 63);
        Assert.Contains("\"Coins\":{\"Value\":1002}", writes[1].Text);
        Assert.Contains("\"Diamonds\":{\"Value\":11}", writes[1].Text);
    }

    [Fact]
    public void The_hold_runs_out_in_real_time_while_the_time_scale_is_zero()
    {
        // Before: the hold counted scaled time, so on the win screen (time scale 0) the rewards stayed in memory.
        using var t = new SaveTestWorld();
        var g = t.System.Data!.Game;
        g.Coins.Value = 1001;
        t.World.Time.TimeScale = 0f;
        // Falls inside the hold opened by the 1001 write, so it has to wait even though scaled
        // time stands still.
        g.Coins.Value = 1002;
        Assert.True(t.System.HasPendingWrite);
        // Slightly more than the 60 frames of the hold, all with a time scale of zero.
        t.Host.Step(65);
        Assert.Contains("\"Coins\":{\"Value\":1002}", t.StoredText);
        Assert.False(t.System.HasPendingWrite);
    }

    [Fact]
    public void SLS_Save_writes_at_once_inside_a_hold_and_restarts_it()
    {
        using var t = new SaveTestWorld();
        SLS.Data.Game.Coins.Value = 1001;
        t.Host.Step(30);
        SLS.Data.Game.Coins.Value = 1002;
        Assert.Contains("\"Coins\":{\"Value\":1001}", t.StoredText);
        SLS.Save();
        Assert.Contains("\"Coins\":{\"Value\":1002}", t.StoredText);
        Assert.False(t.System.HasPendingWrite);

        // The hold restarted: a change 0.75 s later waits for the end of the new hold.
        t.Host.Step(45);
        // This is frame 75 after the first write but only frame 45 after the explicit save. Had
        // the first hold still counted, it would be over and 1003 would be written at once.
        SLS.Data.Game.Coins.Value = 1003;
        Assert.Contains("\"Coins\":{\"Value\":1002}", t.StoredText);
        // 45 + 20 = 65 frames since the save, just past the end of the restarted hold.
        t.Host.Step(20);
        Assert.Contains("\"Coins\":{\"Value\":1003}", t.StoredText);
    }

    /// <summary>
    /// Each moment is one after which the process or the scene may be gone, so the held change
    /// cannot wait for the hold to end.
    /// </summary>
    public static TheoryData<string, Action<SaveTestWorld>> Flushes => new()
    {
        { "quit", t => t.World.NotifyQuit() },
        { "pause", t => t.World.NotifyApplicationPause(true) },
        { "scene load", t => t.World.Scenes.LoadSceneAsync(1) },
    };

    [Theory]
    [MemberData(nameof(Flushes))]
    public void A_held_change_is_flushed_to_disk_before_the_game_can_lose_it(string moment, Action<SaveTestWorld> trigger)
    {
        // A real file is needed here: an in-memory store could not show whether the text reached
        // the disk.
        var dir = Directory.CreateTempSubdirectory("siegeward-save-");
        try
        {
            var path = Path.Combine(dir.FullName, "settings.json");
            using (var t = new SaveTestWorld(store: SettingsStore.Open(path)))
            {
                // The scene load case needs a scene under number 1; an empty build action is
                // enough.
                t.World.Scenes.Register(1, "Level", _ => { });
                var g = t.System.Data!.Game;
                g.Coins.Value = 1001;
                t.Host.Step(6);
                g.Coins.Value = 1500;
                Assert.True(t.System.HasPendingWrite);

                trigger(t);
                // Checked before any further frame, so the trigger itself has to hand the change
                // to the store.
                Assert.False(t.System.HasPendingWrite);
                if (moment == "scene load")
                {
                    t.Host.Step(); // the loop writes the store at the end of the frame
                }
            }

            // A second store reads the file afresh, so only what was really written to disk
            // counts.
            var reopened = SettingsStore.Open(path);
            Assert.True(reopened.GetString(SaveLoadSystem.DataKey).Contains("\"Coins\":{\"Value\":1500}"), moment);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
