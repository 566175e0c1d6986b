/*
 * Builds small scenes for the physics tests on a headless host. The constructor installs a physics
 * world and names its layers, Ground and Box then place colliders on those layers, and Steps runs
 * the host so that contacts happen. A ContactRecorder added to an object turns the contact hooks
 * it receives into strings, in the order they arrive.
 */
using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

/// <summary>Small scenes for the physics tests: a host with physics, ground, falling boxes and contact recorders.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene()
    {
        Host = new HeadlessHost();
        Host.World.ThrowOnHookError = true;
        Physics = PhysicsWorld.Install(Host.World);
        // The layers must be defined before Ground or Box is called, since both look their layer
        // up by name.
        Physics.Layers.Define("Default", "Ground", "Enemy", "Tower", "Projectile");
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public PhysicsWorld Physics { get; }

    /// <summary>
    /// Gives the object a collider but no Rigidbody2D; the collider is one unit thick whatever the
    /// width.
    /// </summary>
    public SceneObject Ground(float y = 0f, float width = 20f, string layer = "Ground")
    {
        var obj = World.CreateObject("ground", new Vector3(0, y, 0));
        obj.Layer = Physics.Layers.NameToLayer(layer);
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(width, 1f);
        return obj;
    }

    public Rigidbody2D Box(Vector2 at, string name = "box", float size = 1f, string layer = "Default", bool trigger = false)
    {
        var obj = World.CreateObject(name, new Vector3(at, 0));
        obj.Layer = Physics.Layers.NameToLayer(layer);
        var box = obj.AddComponent<BoxCollider2D>();
        // The one-argument Vector2 sets both sides, so the box is a square.
        box.Size = new Vector2(size);
        box.IsTrigger = trigger;
        return obj.AddComponent<Rigidbody2D>();
    }

    public void Steps(int frames) => Host.Step(frames);
}

/// <summary>Writes every contact hook it receives as "kind:other".</summary>
internal sealed class ContactRecorder : Component
{
    public List<string> Events { get; } = [];

    public Action<string>? OnEvent { get; set; }

    /// <summary>
    /// Set on collision enter alone; stay and exit events leave this and LastRelativeVelocity as
    /// they were.
    /// </summary>
    public Vector2 LastNormal { get; private set; }

    public Vector2 LastRelativeVelocity { get; private set; }

    /// <summary>
    /// Matches by prefix: "trigger-enter" counts every such event, and "trigger-enter:box" also
    /// counts one from "box2".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEnter2D(Collider2D other) => Add("trigger-enter:" + other.Name);

    protected internal override void OnTriggerStay2D(Collider2D other) => Add("trigger-stay:" + other.Name);

    protected internal override void OnTriggerExit2D(Collider2D other) => Add("trigger-exit:" + other.Name);

    protected internal override void OnCollisionEnter2D(Collision2D collision)
    {
        LastNormal = collision.Normal;
        LastRelativeVelocity = collision.RelativeVelocity;
        Add("collision-enter:" + collision.OtherCollider.Name);
    }

    protected internal override void OnCollisionStay2D(Collision2D collision) => Add("collision-stay:" + collision.OtherCollider.Name);

    protected internal override void OnCollisionExit2D(Collision2D collision) => Add("collision-exit:" + collision.OtherCollider.Name);

    private void Add(string e)
    {
        // Stored before the callback runs, so a test's OnEvent handler already finds the event in
        // Events and Count.
        Events.Add(e);
        OnEvent?.Invoke(e);
    }
}
