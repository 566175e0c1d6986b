/*
 * Checks that gamepad state arrives in the game as keyboard keys. Each test takes a fresh headless
 * host with a connected pad from Bed, queues a pad change with OnNextFrame, and calls Step so that
 * the change lands inside a frame. It then reads the input state. WasKeyPressed and WasKeyReleased
 * hold only for the frame of the change, so they must be read right after that step, while
 * IsKeyDown lasts as long as the key is held.
 */
using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Input;

namespace Siegeward.Engine.Tests;

public class GamepadKeysTests
{
    private static (HeadlessHost Host, InputState Input, Gamepad Pad) Bed()
    {
        var host = new HeadlessHost();
        var input = host.World.Input;
        input.Gamepad.Connect("Test pad");
        return (host, input, input.Gamepad);
    }

    [Theory]
    [InlineData(PadButton.A, Key.Enter)]
    [InlineData(PadButton.B, Key.Escape)]
    [InlineData(PadButton.Start, Key.P)]
    [InlineData(PadButton.DPadUp, Key.Up)]
    [InlineData(PadButton.DPadDown, Key.Down)]
    [InlineData(PadButton.DPadLeft, Key.Left)]
    [InlineData(PadButton.DPadRight, Key.Right)]
    public void Pad_buttons_are_the_keys_the_game_answers_to(PadButton button, Key key)
    {
        var (host, input, pad) = Bed();
        host.OnNextFrame(_ => pad.SetButton(button, true));
        host.Step();
        Assert.True(input.WasKeyPressed(key));
        // No pad change is queued for this step, so the press edge is gone while the key stays
        // down.
        host.Step();
        Assert.True(input.IsKeyDown(key));
        Assert.False(input.WasKeyPressed(key));

        host.OnNextFrame(_ => pad.SetButton(button, false));
        host.Step();
        Assert.True(input.WasKeyReleased(key));
        Assert.False(input.IsKeyDown(key));
    }

    /// <summary>
    /// Positive Y means down: (0.1, 0.7) gives Down and (0.3, -0.95) gives Up. The weaker axis, at
    /// most 0.3 here, must not press a second arrow, which Assert.Single checks.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0f, Key.Right)]
    [InlineData(-0.8f, 0.2f, Key.Left)]
    [InlineData(0.1f, 0.7f, Key.Down)]
    [InlineData(0.3f, -0.95f, Key.Up)]
    public void The_left_stick_leans_into_one_arrow(float x, float y, Key key)
    {
        var (host, input, pad) = Bed();
        host.OnNextFrame(_ => pad.LeftStick = new Vector2(x, y));
        host.Step();
        Assert.True(input.WasKeyPressed(key));
        Assert.Single(new[] { Key.Up, Key.Down, Key.Left, Key.Right }, input.IsKeyDown);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_wait_and_a_stick_near_the_threshold_does_not_flicker()
    {
        var (host, input, pad) = Bed();
        var presses = 0;
        host.OnNextFrame(_ => pad.LeftStick = new Vector2(0f, 0.6f));
        // Presses fall at about 0, 0.4, 0.55, 0.7 and 0.85 s, with a sixth near 1 s that may miss
        // the last frame.
        for (var i = 0; i < 60; i++)
        {
            host.Step();
            presses += input.WasKeyPressed(Key.Down) ? 1 : 0;
        }

        // One at once, the first repeat at 0.4 s, then one every 0.15 s up to a second.
        Assert.InRange(presses, 4, 6);

        // Easing back a little inside the give keeps the arrow held; letting go releases it.
        host.OnNextFrame(_ => pad.LeftStick = new Vector2(0f, 0.4f));
        host.Step();
        Assert.True(input.IsKeyDown(Key.Down));
        host.OnNextFrame(_ => pad.LeftStick = new Vector2(0f, 0.2f));
        host.Step();
        Assert.False(input.IsKeyDown(Key.Down));
    }

    [Fact]
    public void The_right_trigger_holds_space_and_letting_go_releases_it()
    {
        var (host, input, pad) = Bed();
        host.OnNextFrame(_ => pad.RightTrigger = 0.8f);
        host.Step();
        Assert.True(input.WasKeyPressed(Key.Space));
        // A half-released trigger at 0.4 still holds the key that 0.8 pressed.
        host.OnNextFrame(_ => pad.RightTrigger = 0.4f);
        host.Step();
        Assert.True(input.IsKeyDown(Key.Space));
        host.OnNextFrame(_ => pad.RightTrigger = 0f);
        host.Step();
        Assert.True(input.WasKeyReleased(Key.Space));
    }

    [Fact]
    public void Pulling_the_pad_out_releases_what_it_held_but_not_the_keyboard()
    {
        var (host, input, pad) = Bed();
        // Space is held twice, by the trigger and by the keyboard, while Enter comes from the pad
        // alone. Disconnecting must therefore release Enter and leave Space down.
        host.OnNextFrame(i =>
        {
            pad.SetButton(PadButton.A, true);
            pad.RightTrigger = 1f;
            i.SetKey(Key.Space, true);
        });
        host.Step();
        Assert.True(input.IsKeyDown(Key.Enter));

        host.OnNextFrame(_ => pad.Disconnect());
        host.Step();
        Assert.True(input.WasKeyReleased(Key.Enter));
        Assert.True(input.IsKeyDown(Key.Space));
        Assert.False(pad.Connected);

        // Plugged in again, a button works at once.
        host.OnNextFrame(_ =>
        {
            pad.Connect("Test pad");
            pad.SetButton(PadButton.B, true);
        });
        host.Step();
        Assert.True(input.WasKeyPressed(Key.Escape));
    }
}
