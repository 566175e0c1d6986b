using System.Numerics;
using Siegeward.Engine.Input;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Tests;

/// <summary>
/// The interface laid out on demand against the interface laid out in full every frame, as it was before: a level
/// played with the same seed and the same hands (a pointer sweeping the HUD, a held shot, the pause panel opened
/// and walked with the keys, a window resize, a larger interface) must show the same picture and the same hover,
/// frame by frame.
/// </summary>
public class UiLayoutOnDemandPlayTests
{
    private const int Frames = 320;

    [Fact]
    public void A_level_played_shows_frame_for_frame_what_a_full_layout_every_frame_shows()
    {
        var onDemand = Play(layOutEveryFrame: false);
        var everyFrame = Play(layOutEveryFrame: true);
        Assert.Equal(everyFrame, onDemand);
    }

    private static List<string> Play(bool layOutEveryFrame)
    {
        using var bed = new HudBed();
        var host = bed.Host;
        var world = host.World;
        host.WantsDrawList = true;
        world.ScreenSize = new Vector2(1280, 720);
        bed.StartBattle();
        var ui = UiSystem.For(world);
        var pause = bed.Hud.PauseButton.Rect.ScreenRect.Center;
        var frames = new List<string>();
        for (var i = 0; i < Frames; i++)
        {
            var frame = i;
            host.OnNextFrame(input => Hands(input, frame, pause));
            if (frame == 230)
            {
                world.ScreenSize = new Vector2(1600, 900);
            }

            if (frame == 270)
            {
                ui.InterfaceScale = 1.25f;
            }

            if (layOutEveryFrame)
            {
                ui.InvalidateLayout();
            }

            host.Step();
            frames.Add($"{frame}: draw {Digest(world.DrawList)}, hover {ui.HoveredGraphic?.Name ?? "-"}, enter {ui.EnterTarget?.Name ?? "-"}");
        }

        return frames;
    }

    // Sweeps the HUD's top row, holds a shot from the tower, opens the pause panel with its button, walks it with Tab
    // and the arrows, and closes it with P.
    private static void Hands(InputState input, int frame, Vector2 pause)
    {
        var key = frame switch
        {
            160 or 170 => Key.Tab,
            180 => Key.Down,
            190 => Key.Right,
            210 => Key.P,
            _ => (Key?)null,
        };
        if (key is { } k)
        {
            input.SetKey(k, true);
        }
        else
        {
            foreach (var held in new[] { Key.Tab, Key.Down, Key.Right, Key.P })
            {
                input.SetKey(held, false);
            }
        }

        switch (frame)
        {
            case < 80:
                input.SetPointer(new Vector2(frame * 16f, 45f), false);
                break;
            case < 130:
                input.SetPointer(new Vector2(150f, 260f), frame >= 90);
                break;
            case < 150:
                input.SetPointer(pause, frame is 140 or 141);
                break;
            default:
                input.SetPointer(new Vector2(640f + frame, 360f), false);
                break;
        }
    }

    private static string Digest(DrawList list)
    {
        var hash = default(HashCode);
        foreach (var c in list.Commands)
        {
            hash.Add(c.Kind);
            hash.Add(c.P0);
            hash.Add(c.P1);
            hash.Add(c.P2);
            hash.Add(c.P3);
            hash.Add(c.Color);
            hash.Add(c.Clip);
            hash.Add(c.Size);
            hash.Add(c.Text == null ? 0 : string.GetHashCode(c.Text.AsSpan(c.TextStart, c.TextLength), StringComparison.Ordinal));
        }

        foreach (var p in list.Points)
        {
            hash.Add(p);
        }

        return $"{list.Count} {hash.ToHashCode()}";
    }
}
