/*
 * Tests ArtLibrary on a small art folder in the temp directory, with three plain squares in two
 * groups. Many tests load once to fill the cache, change or damage a file and load again;
 * RasterizeCount then tells which groups came from the cache, and PixelAt whether the right
 * picture is drawn. LoadUiFirst holds one group back behind a gate, for the tests of groups made
 * on a worker. A log capture shows what was reported and, where set-up is noisy, is opened only
 * after it.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Rendering.Art;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Tests;

/// <summary>
/// xUnit makes a new instance for each test case, so the constructor and Dispose give every case
/// its own folders.
/// </summary>
public sealed class ArtLibraryTests : IDisposable
{
    /// <summary>
    /// The Guid keeps test classes or runs that overlap out of each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "siegeward-art-" + Guid.NewGuid().ToString("N"));

    public ArtLibraryTests()
    {
        ArtFolder = Path.Combine(_root, "art");
        // Just the path is set here; the folder is not created, so the first load starts without a
        // cache.
        CacheFolder = Path.Combine(_root, "cache", "art");
        Directory.CreateDirectory(Path.Combine(ArtFolder, "ui"));
        Directory.CreateDirectory(Path.Combine(ArtFolder, "scenery"));
        // The group comes from the folder: ui holds two pictures and scenery one. Hence the counts
        // in the tests: 2 for ui made again, 1 for scenery, 3 for both. The differing sizes and
        // colours show when two pictures are mixed up.
        WriteSvg("ui/red", Square("#ff0000", 20));
        WriteSvg("ui/green", Square("#00ff00", 30));
        WriteSvg("scenery/blue", Square("#0000ff", 40));
    }

    private string ArtFolder { get; }

    private string CacheFolder { get; }

    public void Dispose()
    {
        try
        {
            // A file still in use may stop the delete; that must not fail a test which has
            // otherwise passed.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static string Square(string colour, int size) =>
        $"<svg xmlns='http://www.w3.org/2000/svg' width='{size}' height='{size}'><rect width='{size}' height='{size}' fill='{colour}'/></svg>";

    /// <summary>
    /// The subfolder in the name must exist already, and an existing file is overwritten, which is
    /// how tests change a picture.
    /// </summary>
    private void WriteSvg(string name, string text) => File.WriteAllText(Path.Combine(ArtFolder, name + ".svg"), text);

    /// <summary>
    /// Takes u and v as fractions of the sprite's region, 0 being the first column or row and 1 the
    /// last. With a region 10 wide, u = 0.5 gives 4.5, cut to column 4.
    /// </summary>
    private static Color PixelAt(Sprite s, float u, float v)
    {
        var x = (int)(s.Region.X + (u * (s.Region.Width - 1)));
        var y = (int)(s.Region.Y + (v * (s.Region.Height - 1)));
        // Four bytes a pixel, in rows as wide as the whole texture rather than the sprite's
        // region.
        var i = ((y * s.Texture.Width) + x) * 4;
        // This may have to decode or rasterise the page, so a call to PixelAt can change
        // RasterizeCount.
        var p = s.Texture.EnsurePixels()!;
        return new Color(p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    private ArtLibrary LoadLibrary(float scale = 1f, string? cache = "default")
    {
        // The word "default" stands for CacheFolder, since a property cannot be a parameter's
        // default value; null means no cache at all.
        var library = new ArtLibrary(ArtFolder, cache == "default" ? CacheFolder : cache);
        library.Load(scale);
        return library;
    }

    [Fact]
    public void Sprites_are_named_by_path_and_show_their_art()
    {
        using var log = Log.Capture();
        var library = LoadLibrary(scale: 0.5f);

        Assert.Equal(["scenery/blue", "ui/green", "ui/red"], library.Names.Order(StringComparer.Ordinal));
        var red = library.Get("ui/red");
        // 20 design pixels at scale 0.5 make 10 raster pixels.
        Assert.Equal((10f, 10f), (red.Region.Width, red.Region.Height));
        Assert.Equal(new Color(255, 0, 0), PixelAt(red, 0.5f, 0.5f));
        Assert.Equal(new Color(0, 0, 255), PixelAt(library.Get("scenery/blue"), 0.2f, 0.9f));

        // World size does not depend on the raster scale: 20 design pixels at 100 per unit.
        Assert.Equal(0.2f, red.Size.X, 4);
        // Pictures of one group share a page, while another group has its own.
        Assert.Same(library.Get("ui/red").Texture, library.Get("ui/green").Texture);
        Assert.NotSame(library.Get("ui/red").Texture, library.Get("scenery/blue").Texture);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_broken_svg_gives_a_magenta_placeholder_and_an_error_naming_the_file()
    {
        // The text stops inside an element, so it is not well-formed XML.
        WriteSvg("ui/broken", "<svg xmlns='http://www.w3.org/2000/svg' width='10'><rect");
        using var log = Log.Capture();
        var library = LoadLibrary();

        var error = Assert.Single(log.Errors);
        Assert.Contains(Path.Combine("ui", "broken.svg"), error);
        var placeholder = library.Get("ui/broken");
        Assert.Equal(new Color(255, 0, 255), PixelAt(placeholder, 0f, 0f));
        // Sixteen samples along the top row must hit black at least once, so the placeholder is a
        // pattern and not plain magenta.
        Assert.Contains(new Color(0, 0, 0), Enumerable.Range(0, 16).Select(i => PixelAt(placeholder, i / 15f, 0f)));
        Assert.InRange(placeholder.Size.X, 0.3f, 1f);
        Assert.Contains(placeholder.Texture, library.Textures);

        // The rest of the art is unharmed.
        Assert.Equal(new Color(0, 255, 0), PixelAt(library.Get("ui/green"), 0.5f, 0.5f));
    }

    [Fact]
    public void An_unknown_name_gives_a_placeholder_and_one_error()
    {
        var library = LoadLibrary();
        using var log = Log.Capture();
        var a = library.Get("ui/nothing");
        // The second request for the same unknown name must add no error; Assert.Single below
        // checks that.
        library.Get("ui/nothing");
        Assert.Equal("ui/nothing", a.Name);
        Assert.Contains("ui/nothing", Assert.Single(log.Errors));
        Assert.Equal(new Color(255, 0, 255), PixelAt(a, 0f, 0f));
    }

    [Fact]
    public void A_second_load_comes_from_the_cache_without_rasterising()
    {
        using var log = Log.Capture();
        var first = LoadLibrary();
        // One for each picture, as the cache was empty.
        Assert.Equal(3, first.Rasterizer.RasterizeCount);

        var second = LoadLibrary();
        Assert.Equal(0, second.Rasterizer.RasterizeCount);
        Assert.Equal(2, second.LastLoad!.CachedGroups);
        foreach (var name in first.Names)
        {
            // Regions and bytes must match exactly, so a cached page is as good as a fresh one.
            Assert.Equal(first.Get(name).Region, second.Get(name).Region);
            Assert.Equal(first.Get(name).Texture.EnsurePixels(), second.Get(name).Texture.EnsurePixels());
        }

        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_changed_svg_or_scale_misses_the_cache()
    {
        using var log = Log.Capture();
        LoadLibrary();
        // Size and name stay the same and the colour alone changes, so the cache has to notice the
        // content.
        WriteSvg("ui/red", Square("#ff8000", 20));

        var changed = LoadLibrary();
        Assert.Equal(2, changed.Rasterizer.RasterizeCount); // only the ui group
        Assert.Equal(new Color(255, 128, 0), PixelAt(changed.Get("ui/red"), 0.5f, 0.5f));

        var rescaled = LoadLibrary(scale: 1.5f);
        // The scale applies to both groups, so neither can use its old entry.
        Assert.Equal(3, rescaled.Rasterizer.RasterizeCount);
    }

    /// <summary>
    /// Needs a filled cache with exactly one entry for the group and one file ending in ".0.png",
    /// as Single throws otherwise.
    /// </summary>
    private void DamageEntry(string group, string damage)
    {
        var png = Directory.GetFiles(CacheFolder, $"{group}-*.0.png").Single();
        var table = Directory.GetFiles(CacheFolder, $"{group}-*.json").Single();
        switch (damage)
        {
            case "truncate-png":
                // Twenty bytes hold the PNG signature and the start of the header chunk, but no
                // picture data.
                File.WriteAllBytes(png, File.ReadAllBytes(png)[..20]);
                break;
            case "flip-png":
                var bytes = File.ReadAllBytes(png);
                // XOR with a non-zero value always changes the byte, while the file keeps its
                // length.
                bytes[bytes.Length / 2] ^= 0x5a;
                File.WriteAllBytes(png, bytes);
                break;
            case "garbage-table":
                // Cut off inside an array, so it does not parse as JSON.
                File.WriteAllText(table, "{ \"format\": 1, \"pages\": [");
                break;
            case "region-outside":
                // The table still parses, but its x positions now lie far outside any page.
                File.WriteAllText(table, Regex.Replace(File.ReadAllText(table), "\"x\": \\d+", "\"x\": 99999"));
                break;
            case "zero-scale":
                File.WriteAllText(table, Regex.Replace(File.ReadAllText(table), "\"scale\": [0-9.]+", "\"scale\": 0"));
                break;
            case "path-in-table":
                // Makes the page's file name point to the folder above the cache.
                File.WriteAllText(table, File.ReadAllText(table).Replace("\"file\": \"", "\"file\": \"../", StringComparison.Ordinal));
                break;
            default:
                // Reached by "delete-png", and also by any misspelt name, so a new kind of damage
                // needs its own case above.
                File.Delete(png);
                break;
        }
    }

    public static TheoryData<string> Damage => new() { "truncate-png", "flip-png", "garbage-table", "delete-png", "region-outside", "zero-scale", "path-in-table" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_entry_is_reported_and_rebuilt(string damage)
    {
        using var log = Log.Capture();
        LoadLibrary();
        DamageEntry("ui", damage);

        var rebuilt = LoadLibrary();
        // Just the two ui pictures are made again; the scenery entry is whole and still used.
        Assert.Equal(2, rebuilt.Rasterizer.RasterizeCount);
        Assert.Contains(log.Warnings, w => w.Contains("damaged"));
        Assert.Equal(new Color(255, 0, 0), PixelAt(rebuilt.Get("ui/red"), 0.5f, 0.5f));

        // A third load finds everything in the cache, so the rebuilt entry was written back.
        Assert.Equal(0, LoadLibrary().Rasterizer.RasterizeCount);
    }

    /// <summary>
    /// A page keeps no pixels it does not need: one read from the cache is decoded when first drawn, and any page whose
    /// pixels were dropped (uploaded, or unloaded after a while) gets them back, from the cache or rasterised again.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, 0)]
    [InlineData(false, true, true, 0)]
    [InlineData(false, false, true, 2)]
    public void A_page_gets_its_pixels_when_drawn_and_again_after_they_were_dropped(bool cacheWarm, bool withCache, bool pixelsAfterLoad, int rasterisedAgain)
    {
        // With a filled cache the load under test opens its pages without decoding them, so Pixels
        // is still null afterwards. A page made fresh has its pixels at once.
        if (cacheWarm)
        {
            LoadLibrary();
        }

        using var log = Log.Capture();
        var library = LoadLibrary(cache: withCache ? "default" : null);
        var red = library.Get("ui/red");
        Assert.Equal(pixelsAfterLoad, red.Texture.Pixels != null);
        Assert.True(red.Texture.CanReload);
        // Copied, so the later comparison does not depend on the texture's own buffer.
        var first = red.Texture.EnsurePixels()!.ToArray();
        Assert.Equal(new Color(255, 0, 0), PixelAt(red, 0.5f, 0.5f));
        Assert.Equal(new Color(0, 255, 0), PixelAt(library.Get("ui/green"), 0.5f, 0.5f));

        // Taken just before the pixels are dropped, so the difference below counts the reload
        // alone.
        var rasterised = library.Rasterizer.RasterizeCount;
        red.Texture.Pixels = null;
        Assert.Equal(first, red.Texture.EnsurePixels());
        // Without a cache the reload costs 2, not 1, because the page holds both red and green.
        Assert.Equal(rasterisedAgain, library.Rasterizer.RasterizeCount - rasterised);
        Assert.Empty(log.Warnings);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// The kinds of damage that hit the PNG; the table is left alone.
    /// </summary>
    public static TheoryData<string> StripDamage => new() { "truncate-png", "flip-png", "delete-png" };

    /// <summary>The files of an opened entry change before its page is drawn: the page is rasterised, never drawn blank.</summary>
    [Theory]
    [MemberData(nameof(StripDamage))]
    public void An_entry_damaged_after_it_was_opened_is_reported_when_its_page_is_drawn_and_rebuilt(string damage)
    {
        LoadLibrary();
        // The second library opens the entry from the cache but has not drawn from it when the
        // files are damaged.
        var library = LoadLibrary();
        Assert.Equal(0, library.Rasterizer.RasterizeCount);
        DamageEntry("ui", damage);
        using var log = Log.Capture();

        Assert.Equal(new Color(255, 0, 0), PixelAt(library.Get("ui/red"), 0.5f, 0.5f));
        Assert.Equal(new Color(0, 255, 0), PixelAt(library.Get("ui/green"), 0.5f, 0.5f));
        // Still 2 after both reads: the first one rebuilt the shared page and the second found it
        // ready.
        Assert.Equal(2, library.Rasterizer.RasterizeCount);
        Assert.Contains(log.Warnings, w => w.Contains("damaged") && w.Contains("\"ui\""));
        Assert.Empty(log.Errors);

        // Made again in the cache: the next start reads it whole.
        var next = LoadLibrary();
        Assert.Equal(0, next.Rasterizer.RasterizeCount);
        Assert.Equal(new Color(255, 0, 0), PixelAt(next.Get("ui/red"), 0.5f, 0.5f));
    }

    [Fact]
    public void Entries_of_the_old_format_are_not_read_and_are_removed_when_their_group_is_stored_again()
    {
        // Format 2 named entries by a SHA-256 of their content: 64 hex digits.
        Directory.CreateDirectory(CacheFolder);
        var oldKey = new string('a', 64);
        File.WriteAllText(Path.Combine(CacheFolder, $"ui-{oldKey}.json"), "{ \"format\": 2 }");
        File.WriteAllBytes(Path.Combine(CacheFolder, $"ui-{oldKey}.0.0.png"), [1, 2, 3]);
        using var log = Log.Capture();

        var library = LoadLibrary();
        // All three are made, so the old entry was not used, and the absence of warnings below
        // shows that an old format does not count as damage.
        Assert.Equal(3, library.Rasterizer.RasterizeCount);
        Assert.Equal(new Color(255, 0, 0), PixelAt(library.Get("ui/red"), 0.5f, 0.5f));
        Assert.Empty(Directory.GetFiles(CacheFolder, $"ui-{oldKey}*"));
        Assert.Equal(0, LoadLibrary().Rasterizer.RasterizeCount);
        Assert.Empty(log.Warnings);
    }

    // The library with the ui group first and the scenery group held back on its worker until the gate opens.
    private ArtLibrary LoadUiFirst(ManualResetEventSlim sceneryGate)
    {
        // The callback blocks when scenery starts and lets ui pass. A test must open the gate, or
        // whatever waits for scenery never returns.
        var library = new ArtLibrary(ArtFolder, CacheFolder)
        {
            GroupStarting = group =>
            {
                if (group == "scenery")
                {
                    sceneryGate.Wait();
                }
            },
        };
        library.LoadFirst(1f, ["ui"]);
        return library;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_other_groups_wait_for_the_hold_unless_a_picture_of_theirs_is_asked_for(bool askedForFirst)
    {
        // A concurrent queue, because groups may start on a worker while the test thread reads the
        // names.
        var started = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Lets SetResult return without running the waiting code inline on the test thread.
        var hold = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var library = new ArtLibrary(ArtFolder, CacheFolder) { GroupStarting = started.Enqueue };
        library.LoadFirst(1f, ["ui"], restAfter: hold.Task);

        // The first group is in; while the hold stands, the other group has not even begun.
        Assert.Equal(new Color(255, 0, 0), PixelAt(library.Get("ui/red"), 0.5f, 0.5f));
        Assert.DoesNotContain("scenery", started);
        Assert.False(library.IsComplete);

        if (askedForFirst)
        {
            // Asked for under the hold, the group is made at once rather than waited for for ever.
            Assert.Equal(new Color(0, 0, 255), PixelAt(library.Get("scenery/blue"), 0.5f, 0.5f));
            hold.SetResult();
        }
        else
        {
            // This branch asks for no scenery picture until the hold is released and loading has
            // finished.
            hold.SetResult();
            library.FinishLoading();
            Assert.Equal(new Color(0, 0, 255), PixelAt(library.Get("scenery/blue"), 0.5f, 0.5f));
        }

        Assert.True(library.IsComplete);
        // Exactly one start, so releasing the hold after the group was asked for does not make it
        // a second time.
        Assert.Single(started, g => g == "scenery");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Art_asked_for_before_its_group_is_made_waits_for_it_and_never_draws_a_placeholder(bool cacheWarm)
    {
        if (cacheWarm)
        {
            LoadLibrary();
        }

        using var log = Log.Capture();
        using var gate = new ManualResetEventSlim();
        var library = LoadUiFirst(gate);

        // The first group is in; the held one is known but not drawn from yet.
        Assert.Equal(new Color(255, 0, 0), PixelAt(library.Get("ui/red"), 0.5f, 0.5f));
        Assert.False(library.IsComplete);
        // The gate is still shut, so there is nothing new to publish.
        Assert.False(library.PublishReady());
        // The name is known from the start, although the group has no texture yet.
        Assert.True(library.Contains("scenery/blue"));
        Assert.DoesNotContain(library.Textures, t => t.Name.StartsWith("art/scenery/", StringComparison.Ordinal));

        // Asked for while the gate may still be shut: the call waits for the group rather than drawing a stand-in.
        _ = Task.Run(gate.Set);
        var blue = library.Get("scenery/blue");

        Assert.Equal(new Color(0, 0, 255), PixelAt(blue, 0.5f, 0.5f));
        Assert.Contains(library.Textures, t => ReferenceEquals(t, blue.Texture));
        Assert.True(library.IsComplete);
        Assert.Equal(3, library.Names.Count);
        Assert.Empty(log.Errors);
        // Waiting changes nothing about the cost: none from a filled cache, one for each of the
        // three pictures otherwise.
        Assert.Equal(cacheWarm ? 0 : 3, library.Rasterizer.RasterizeCount);
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_entry_of_a_group_made_on_a_worker_is_reported_on_the_callers_thread_and_rebuilt(string damage)
    {
        LoadLibrary();
        DamageEntry("scenery", damage);
        using var log = Log.Capture();
        // The gate is open from the start, so the worker is never held up here.
        using var gate = new ManualResetEventSlim(initialState: true);
        var library = LoadUiFirst(gate);
        library.FinishLoading();

        Assert.Contains(log.Warnings, w => w.Contains("damaged"));
        // The scenery group has one picture, and ui comes from its whole entry.
        Assert.Equal(1, library.Rasterizer.RasterizeCount);
        Assert.Equal(new Color(0, 0, 255), PixelAt(library.Get("scenery/blue"), 0.5f, 0.5f));
        Assert.Equal(0, LoadLibrary().Rasterizer.RasterizeCount);
    }

    [Fact]
    public void A_load_started_while_groups_are_still_being_made_takes_them_in_first()
    {
        using var gate = new ManualResetEventSlim();
        var library = LoadUiFirst(gate);
        var red = library.Get("ui/red");
        using var log = Log.Capture();
        // Load has to wait for the held group, so the gate must be opened from another thread.
        _ = Task.Run(gate.Set);
        library.Load(2f);

        // The sprite handed out first now draws the new scale's picture; the held group is there too.
        Assert.Same(red, library.Get("ui/red"));
        // The width follows the new scale: 20 design pixels at 2 make 40, and the blue square's 40
        // make 80.
        Assert.Equal(40, red.Region.Width);
        Assert.Equal(80, library.Get("scenery/blue").Region.Width);
        Assert.True(library.IsComplete);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(2)]
    public void A_tall_page_is_kept_in_strips_that_read_back_exactly_and_a_damaged_strip_anywhere_is_rebuilt(int damagedStrip)
    {
        // 600 rows: three strips, each row its own colour, so a strip read into the wrong rows shows.
        WriteSvg("scenery/tall", "<svg xmlns='http://www.w3.org/2000/svg' width='30' height='600'><defs><linearGradient id='g' x1='0' y1='0' x2='0' y2='1'>"
            + "<stop offset='0' stop-color='#ff0000'/><stop offset='0.5' stop-color='#00ff00'/><stop offset='1' stop-color='#0000ff'/></linearGradient></defs>"
            + "<rect width='30' height='600' fill='url(#g)'/></svg>");
        var first = LoadLibrary();
        // Sorted by name, so that damagedStrip picks the strips in a fixed order.
        var strips = Directory.GetFiles(CacheFolder, "scenery-*.png").Order(StringComparer.Ordinal).ToList();
        Assert.Equal(3, strips.Count);
        using var log = Log.Capture();
        // The case -1 damages nothing and checks that the strips read back cleanly.
        if (damagedStrip >= 0)
        {
            var bytes = File.ReadAllBytes(strips[damagedStrip]);
            bytes[bytes.Length / 2] ^= 0x5a;
            File.WriteAllBytes(strips[damagedStrip], bytes);
        }

        var second = LoadLibrary();
        // One bad strip costs the whole group: scenery now holds both blue and tall, so two
        // pictures are made again.
        Assert.Equal(damagedStrip >= 0 ? 2 : 0, second.Rasterizer.RasterizeCount);
        Assert.Equal(damagedStrip >= 0, log.Warnings.Any(w => w.Contains("damaged")));
        var a = first.Get("scenery/tall");
        var b = second.Get("scenery/tall");
        Assert.Equal(a.Region, b.Region);
        // Byte equality over the whole page catches a strip that is missing, shifted or swapped.
        Assert.Equal(a.Texture.EnsurePixels(), b.Texture.EnsurePixels());
        Assert.Equal(0, LoadLibrary().Rasterizer.RasterizeCount);
    }

    [Fact]
    public void Manifest_sets_pivot_world_size_border_and_group()
    {
        File.WriteAllText(Path.Combine(ArtFolder, "art.json"), """
            {
              "pixelsPerUnit": 50,
              "sprites": {
                "ui/red": { "pivot": [0.5, 0], "border": [4, 2, 4, 2] },
                "ui/green": { "worldWidth": 3, "group": "extra" },
                "scenery/blue": { "resolution": 0.5 }
              }
            }
            """);
        using var log = Log.Capture();
        var library = LoadLibrary(scale: 2f);

        var red = library.Get("ui/red");
        Assert.Equal(new Vector2(0.5f, 0f), red.Pivot);
        // Borders are given in design pixels and grow with the scale: 4 and 2 become 8 and 4 at
        // scale 2.
        Assert.Equal(new Vector4(8, 4, 8, 4), red.Border);
        // 20 design pixels at 50 per unit are 0.4 units, whatever the raster scale.
        Assert.Equal(0.4f, red.Size.X, 4);
        var green = library.Get("ui/green");
        // The world width in the manifest wins over pixelsPerUnit, which would have given 0.6.
        Assert.Equal(3f, green.Size.X, 3);
        // The manifest moves green to the group "extra", so it leaves the page it would share with
        // red.
        Assert.NotSame(red.Texture, green.Texture);
        var blue = library.Get("scenery/blue");
        // Resolution multiplies the scale: 40 design pixels times 2 times 0.5 stay 40. The world
        // size ignores it, at 40 / 50 = 0.8.
        Assert.Equal(40f, blue.Region.Width);
        Assert.Equal(0.8f, blue.Size.X, 4);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_broken_manifest_is_reported_and_defaults_are_used()
    {
        // A valid JSON file whose pivot is a word instead of two numbers, so the error has to name
        // the sprite and the property.
        File.WriteAllText(Path.Combine(ArtFolder, "art.json"), "{ \"sprites\": { \"ui/red\": { \"pivot\": \"middle\" } } }");
        using var log = Log.Capture();
        var library = LoadLibrary();
        Assert.Contains(log.Errors, e => e.Contains("art.json") && e.Contains("ui/red") && e.Contains("pivot"));
        Assert.Equal(new Vector2(0.5f, 0.5f), library.Get("ui/red").Pivot);
    }

    [Fact]
    public async Task Files_read_ahead_on_another_thread_are_reported_by_the_load_that_uses_them()
    {
        File.WriteAllText(Path.Combine(ArtFolder, "art.json"), "{ \"sprites\": { \"ui/red\": { \"pivot\": \"middle\" } } }");
        WriteSvg("ui/broken", "<svg");
        // Read before the log capture opens, so the problems found here must travel with the
        // result and be logged by LoadFirst.
        var sources = await Task.Run(() => ArtLibrary.ReadSources(ArtFolder));

        using var log = Log.Capture();
        var library = new ArtLibrary(ArtFolder, CacheFolder);
        library.LoadFirst(1f, ["ui"], sources);
        library.FinishLoading();

        Assert.Contains(log.Errors, e => e.Contains("art.json") && e.Contains("pivot"));
        Assert.Contains(log.Errors, e => e.Contains("broken"));
        Assert.Equal(new Color(0, 0, 255), PixelAt(library.Get("scenery/blue"), 0.5f, 0.5f));
        // Sources belong to the folder they were read from; a library on another folder refuses
        // them.
        Assert.Throws<ArgumentException>(() => new ArtLibrary(Path.Combine(_root, "elsewhere"), null).LoadFirst(1f, ["ui"], sources));
    }

    [Fact]
    public void Rescaling_rebuilds_and_hands_back_the_old_textures()
    {
        using var log = Log.Capture();
        var library = LoadLibrary(cache: null);
        // Copied into a list, because the library's textures are replaced by the rescale.
        var old = library.Textures.ToList();
        IReadOnlyList<Texture>? retired = null;
        library.Rebuilt += t => retired = t;

        // The library is already at scale 1, so nothing is rebuilt.
        Assert.False(library.EnsureScale(1f));
        Assert.True(library.EnsureScale(0.5f));
        Assert.Equal(old, retired);
        Assert.Equal(10f, library.Get("ui/red").Region.Width);
    }

    /// <summary>A holder never told of the rebuild (a rig kept for a later scene) still draws live pixels.</summary>
    [Fact]
    public void A_sprite_handed_out_before_a_rescale_draws_the_new_picture_after_it()
    {
        using var log = Log.Capture();
        var library = LoadLibrary(cache: null);
        var kept = library.Get("ui/red");
        // Read before the rescale, because the kept sprite is the very object that gets updated.
        var size = kept.Size;
        Assert.True(library.EnsureScale(0.5f));

        Assert.Same(kept, library.Get("ui/red"));
        // The kept sprite must point at a texture the library still owns, not at one handed back
        // as retired.
        Assert.Contains(kept.Texture, library.Textures);
        Assert.Equal(10f, kept.Region.Width);
        Assert.Equal(size, kept.Size);
    }

    [Theory]
    [InlineData(1080, 1f)]
    [InlineData(720, 0.6875f)]
    [InlineData(2160, 2f)]
    [InlineData(5000, 2f)]
    [InlineData(100, 0.25f)]
    [InlineData(1440, 1.375f)]
    public void Window_scale_is_height_over_1080_in_sixteenths(int height, float expected)
    {
        // Rounds up to the next sixteenth: 720 / 1080 is 10.67 sixteenths, so 11 / 16 = 0.6875,
        // and 1440 gives 21.33, so 22 / 16 = 1.375. The result is held between 0.25 and 2, which
        // is why heights of 100 and 5000 land on those ends.
        Assert.Equal(expected, ArtLibrary.ScaleForWindow(height));
    }
}
