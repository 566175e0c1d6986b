/*
 * Drops a box carrying two hook components onto ground carrying a third, once solid and once as a
 * trigger, and checks that each component counted one enter. Both enter hooks raise the same
 * counter, so one number serves both cases.
 */
using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

/// <summary>Contacts go only to components with a contact hook: one overridden hook, or one inherited, is enough.</summary>
public class PhysicsContactReceiverTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_with_a_single_contact_hook_receives_it(bool trigger)
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        var rb = s.Box(new Vector2(0, 2), trigger: trigger);
        var own = rb.SceneObject.AddComponent<EnterOnly>();
        var inherited = rb.SceneObject.AddComponent<InheritsEnter>();
        var onGround = ground.AddComponent<EnterOnly>();
        s.Host.RunFor(2f);

        Assert.Equal(1, own.Enters);
        Assert.Equal(1, inherited.Enters);
        Assert.Equal(1, onGround.Enters);
    }

    private class EnterOnly : Component
    {
        public int Enters { get; private set; }

        protected internal override void OnTriggerEnter2D(Collider2D other) => Enters++;

        protected internal override void OnCollisionEnter2D(Collision2D collision) => Enters++;
    }

    /// <summary>
    /// Overrides nothing itself, so its count shows that a hook found only through a base class is
    /// still called.
    /// </summary>
    private sealed class InheritsEnter : EnterOnly
    {
    }
}
