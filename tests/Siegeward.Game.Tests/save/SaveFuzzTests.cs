/*
 * Damages a realistic save text at random and checks that loading copes with it. RealSave fills a
 * golden file with levels and a quest, TextMutation alters its bytes, and the result is loaded
 * either by the save system alone or by a whole game up to its start menu. The first test also
 * checks for silent loss: either the exact text was kept aside, or the coins and diamonds in it
 * are those the game has. StoredInt reads these amounts independently of the game's own reader.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Siegeward.Game.Save;
using Siegeward.Tests.Shared;

namespace Siegeward.Game.Tests.Save;

/// <summary>A real save text damaged a few thousand ways: the game always comes up playable, and nothing dropped is lost.</summary>
public class SaveFuzzTests
{
    /// <summary>
    /// Two levels, the first and second of stage 0, put in place of the golden file's empty list.
    /// </summary>
    private const string Levels = "\"Levels\":" + """{"Value":[[{"StageIndex":0,"Number":0,"Status":2,"Difficulty":{"MaxEnemyPower":2,"PowerReserve":20,"BossLevel":false}},{"StageIndex":0,"Number":1,"Status":1,"Difficulty":{"MaxEnemyPower":3,"PowerReserve":24,"BossLevel":false}}]]}""";

    /// <summary>A player two levels in, with upgrades and a quest.</summary>
    private static string RealSave() =>
        File.ReadAllText(Path.Combine(GoldenFolder(), "units-upgraded.json")).TrimEnd('\n')
            .Replace("\"Levels\":{\"Value\":[]}", Levels, StringComparison.Ordinal)
            .Replace("\"Quests\":{\"Value\":[]}", "\"Quests\":" + """{"Value":[{"State":0,"Type":1,"TargetType":0,"Title":"Earn 300 gold","TimeLeft":0,"Reward":20,"RewardType":0,"Progress":40,"TargetAmount":300}]}""", StringComparison.Ordinal);

    [Fact]
    public void A_damaged_save_text_never_throws_always_gives_a_playable_record_and_keeps_what_it_dropped()
    {
        var real = RealSave();
        // Replace returns the text unchanged when its pattern is missing. These two checks prove
        // that the quest and the levels went in; otherwise a change of the golden file would
        // quietly leave a poorer text to damage.
        Assert.Contains("Earn 300 gold", real, StringComparison.Ordinal);
        Assert.Contains("\"PowerReserve\":24", real, StringComparison.Ordinal);
        var original = Encoding.UTF8.GetBytes(real);
        var design = SaveTestWorld.Design;
        // The fixed seed and single thread make the run repeatable, and print shows the mutations
        // together with the damaged text when a sample fails.
        TextMutation.Some.Sample(mutations =>
        {
            // Damage is done to bytes and can break a UTF-8 sequence. Decoding turns such bytes
            // into replacement characters, so the loader still receives a string.
            var text = Encoding.UTF8.GetString(TextMutation.ApplyAll(original, mutations));
            using var t = new SaveTestWorld(text);
            var game = t.System.Data!.Game;

            Assert.NotEmpty(game.Towers.Value);
            Assert.Contains(game.SelectedTower.Value, game.Towers.Value);
            Assert.Contains(game.SelectedDefender.Value, game.Defenders.Value);
            // The stock has to match the design's projectiles one to one, whatever array length
            // the text held.
            Assert.Equal(design.Projectiles.Length, game.ProjectilesCount.Value.Length);
            // Stages and levels may be null after damage and are skipped; each remaining level
            // needs a power and a reserve of at least 1.
            Assert.All(game.Levels.Value.Where(s => s != null).SelectMany(s => s!).Where(l => l != null), l => Assert.True(l.Difficulty.MaxEnemyPower >= 1 && l.Difficulty.PowerReserve >= 1));

            var kept = t.System.UnreadableBackupKey is string key ? t.Settings.GetString(key) : null;
            if (kept != null)
            {
                // The copy must be the whole text, not just the pieces that could not be read.
                Assert.Equal(text, kept);
            }
            else
            {
                // Kept nothing aside: then the text was read whole, and what it says is what the game has.
                Assert.True(StoredInt(text, "Coins") is not int coins || coins == game.Coins.Value, "coins changed without a copy kept");
                // A null from StoredInt passes, since the text then states no usable amount to
                // compare with.
                Assert.True(StoredInt(text, "Diamonds") is not int diamonds || diamonds == game.Diamonds.Value, "diamonds changed without a copy kept");
            }

            // Playing on writes a record that reads back cleanly.
            game.Coins.Value += 1;
            // The assignment above causes the write. Dropped lists what the reader had to leave
            // out, so empty means that the new text is whole again.
            Assert.Empty(SaveJsonReader.Read(t.StoredText).Dropped);
        }, iter: 3000, seed: "0N0XIzNsQ0O2", threads: 1, print: m => string.Join(" ", m) + ": " + Encoding.UTF8.GetString(TextMutation.ApplyAll(original, m)));
    }

    [Fact]
    public void A_damaged_save_text_always_reaches_a_start_menu_with_its_buttons()
    {
        var original = Encoding.UTF8.GetBytes(RealSave());
        TextMutation.Some.Sample(mutations =>
        {
            var store = Engine.Storage.SettingsStore.InMemory();
            // The damaged text has to be in the store before the fixture is built, because the
            // game loads it while starting.
            store.SetString(SaveLoadSystem.DataKey, Encoding.UTF8.GetString(TextMutation.ApplyAll(original, mutations)));
            using var cap = Siegeward.Engine.Services.Log.Capture();
            using var f = new GameFixture(settings: store);
            var start = (Ui.Menus.StartMenuUI)MenuTestKit.Menus.StartUI!;
            // The captured errors serve as the failure message, so a failing sample shows what
            // went wrong in the hooks.
            Assert.True(f.Host.World.HookErrorCount == 0, string.Join("\n", cap.Errors));
            Assert.True(start.PlayBtn!.SceneObject.ActiveInHierarchy && start.SettingsBtn!.SceneObject.ActiveInHierarchy);
            Assert.Equal(0, f.Host.World.HookErrorCount);
        }, iter: 150, seed: "0N0XIzNsQ0O2", threads: 1, print: m => string.Join(" ", m));
    }

    /// <summary>Game.NAME.Value as the text has it, when the text is JSON and holds a whole number there.</summary>
    private static int? StoredInt(string text, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 64 });
            // Each kind is checked before the next lookup because TryGetProperty throws on
            // anything but an object. A fraction such as 2.5, a number beyond int range or a
            // negative one gives null, so the caller demands nothing of it.
            return doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("Game", out var game) && game.ValueKind == JsonValueKind.Object
                && game.TryGetProperty(name, out var member) && member.ValueKind == JsonValueKind.Object
                && member.TryGetProperty("Value", out var value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && n >= 0
                ? n
                : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The compiler fills in this source file's path, so the golden folder is found beside the
    /// source and not in the build output.
    /// </summary>
    private static string GoldenFolder([System.Runtime.CompilerServices.CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "golden");
}
