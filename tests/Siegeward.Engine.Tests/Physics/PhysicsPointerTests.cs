/*
 * Feeds scripted mouse and touch input to a scene with two boxes and checks whose pointer hooks
 * run. Setup builds the camera and boxes, Pointer queues one frame of mouse input given as a world
 * position, and PointerRecorder lists the hooks in the order they are called. Queued frames are
 * used up one per step, so a test queues a whole gesture first and then steps at least that many
 * times.
 */
using System.Numerics;
using Siegeward.Engine.Input;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

public class PhysicsPointerTests
{
    private sealed class PointerRecorder : Component
    {
        public List<string> Events { get; } = [];

        public PointerEventData? Last { get; private set; }

        protected internal override void OnPointerDown(PointerEventData eventData) => Add("down", eventData);

        protected internal override void OnPointerDrag(PointerEventData eventData) => Add("drag", eventData);

        protected internal override void OnPointerUp(PointerEventData eventData) => Add("up", eventData);

        private void Add(string kind, PointerEventData data)
        {
            Events.Add(kind);
            Last = data;
        }
    }

    // Camera at the origin, 1280×720 screen: 66.67 px per unit, screen centre (640, 360) is world (0, 0).
    private static (PhysicsScene Scene, PointerRecorder Weapon, PointerRecorder Other, Camera Camera) Setup()
    {
        var s = new PhysicsScene();
        s.World.ScreenSize = new Vector2(1280, 720);
        var camera = s.World.CreateObject("camera").AddComponent<Camera>();
        // The boxes cover x -4 to -2 and 2 to 4, so the origin between them is empty space.
        var weapon = s.World.CreateObject("weapon", new Vector3(-3, 0, 0));
        weapon.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var other = s.World.CreateObject("other", new Vector3(3, 0, 0));
        other.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        return (s, weapon.AddComponent<PointerRecorder>(), other.AddComponent<PointerRecorder>(), camera);
    }

    /// <summary>
    /// The world point becomes pixels inside the callback, so the camera counts as it is when that
    /// frame runs, not when it is queued.
    /// </summary>
    private static void Pointer(PhysicsScene s, Camera camera, Vector2 world, bool down, bool overUi = false) =>
        s.Host.OnNextFrame(i =>
        {
            i.SetPointer(camera.WorldToScreen(world), down);
            i.PointerOverUi = overUi;
        });

    [Fact]
    public void Press_drag_and_release_go_to_the_pressed_object_even_when_released_elsewhere()
    {
        var (s, weapon, other, camera) = Setup();
        Pointer(s, camera, new Vector2(-3, 0.5f), true);
        // Same place as the frame before: a held pointer gives a drag even without moving, hence
        // two drags in the expected list.
        Pointer(s, camera, new Vector2(-3, 0.5f), true);
        Pointer(s, camera, new Vector2(3, 0), true);
        Pointer(s, camera, new Vector2(3, 0), false);
        s.Steps(5);

        Assert.Equal(["down", "drag", "drag", "up"], weapon.Events);
        Assert.Empty(other.Events);
        // The position follows the pointer, which is over the other box by now, while the collider
        // is still the one that was pressed.
        Assert.Equal(3f, weapon.Last!.WorldPosition.X, 0.01f);
        Assert.Equal(0, weapon.Last.FingerId);
        Assert.Equal("weapon", weapon.Last.Collider.Name);
    }

    [Fact]
    public void No_press_over_the_interface_on_empty_space_or_on_a_disabled_collider()
    {
        var (s, weapon, other, camera) = Setup();
        Pointer(s, camera, new Vector2(-3, 0), true, overUi: true);
        // Letting go over the weapon gives no up, because the press before it was not taken by the
        // weapon.
        Pointer(s, camera, new Vector2(-3, 0), false);
        Pointer(s, camera, new Vector2(0, 0), true);
        Pointer(s, camera, new Vector2(-3, 0), false);
        s.Steps(5);
        Assert.Empty(weapon.Events);

        weapon.GetComponent<Collider2D>()!.Enabled = false;
        Pointer(s, camera, new Vector2(-3, 0), true);
        Pointer(s, camera, new Vector2(-3, 0), false);
        s.Steps(3);
        Assert.Empty(weapon.Events);
        Assert.Empty(other.Events);
    }

    [Fact]
    public void Fingers_are_tracked_apart_and_a_destroyed_target_gets_nothing_more()
    {
        var (s, weapon, other, camera) = Setup();
        s.Host.OnNextFrame(i =>
        {
            i.AddTouch(new Touch(1, TouchPhase.Began, camera.WorldToScreen(new Vector2(-3, 0))));
            i.AddTouch(new Touch(2, TouchPhase.Began, camera.WorldToScreen(new Vector2(3, 0))));
        });
        // Screen position zero is a corner, far from both boxes, so the up must find its target by
        // finger id. Finger 1 sends nothing in this frame, so the weapon gets no drag.
        s.Host.OnNextFrame(i => i.AddTouch(new Touch(2, TouchPhase.Ended, Vector2.Zero)));
        s.Steps(2);
        Assert.Equal(["down"], weapon.Events);
        Assert.Equal(["down", "up"], other.Events);
        Assert.Equal(2, other.Last!.FingerId);

        weapon.SceneObject.Destroy();
        s.Steps(1);
        // Finger 1 was still held on the weapon when it was destroyed, and its release must not
        // reach the dead object's recorder.
        s.Host.OnNextFrame(i => i.AddTouch(new Touch(1, TouchPhase.Ended, Vector2.Zero)));
        s.Steps(2);
        Assert.Equal(["down"], weapon.Events);
    }
}
