/*
 * Switches on an inactive object that has hooks a, b and c and a child, while a's enable hook
 * makes the change that the case names. The Hook components write to one shared list, which
 * therefore holds the calls in order across objects. That list is compared with the expected one
 * straight after SetActive, before any frame is stepped.
 */
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

/// <summary>
/// Activating an object walks its components and children while their hooks change them: every component
/// there when the walk began hears once, whatever the hooks add, disable, destroy or activate on the way.
/// </summary>
public class ActivationWalkTests
{
    private sealed class Hook : Component
    {
        public string Label { get; set; } = "";

        public List<string> Log { get; set; } = [];

        public Action<Hook>? WhenEnabled { get; set; }

        /// <summary>
        /// Logs before running the action, so the lines the action causes come after this
        /// component's own.
        /// </summary>
        protected internal override void OnEnabled()
        {
            Log.Add(Label + " on");
            WhenEnabled?.Invoke(this);
        }

        /// <summary>
        /// No case expects an "off" line: a component disabled before the walk reaches it has not
        /// heard "on", and is not told "off" either.
        /// </summary>
        protected internal override void OnDisabled() => Log.Add(Label + " off");
    }

    public static TheoryData<string, string[]> Cases => new()
    {
        // What the first component's enable hook does, and every hook call in order.
        { "nothing", ["a on", "b on", "c on", "kid on"] },
        { "adds a component", ["a on", "d on", "b on", "c on", "kid on"] },
        { "disables the next one", ["a on", "c on", "kid on"] },
        { "destroys the next one and itself", ["a on", "b on", "c on", "kid on"] },
        { "adds a child", ["a on", "new kid on", "b on", "c on", "kid on"] },
        { "removes the child", ["a on", "b on", "c on"] },
        { "activates another object", ["a on", "x on", "y on", "b on", "c on", "kid on"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_component_there_when_the_walk_began_hears_once(string what, string[] expected)
    {
        var host = new HeadlessHost();
        var world = host.World;
        var log = new List<string>();
        var other = world.CreateObject("other");
        // Deactivated before its hooks are added, so that they log nothing during setup.
        other.SetActive(false);
        other.AddComponent(new Hook { Label = "x", Log = log });
        other.AddComponent(new Hook { Label = "y", Log = log });

        var obj = world.CreateObject("obj");
        obj.SetActive(false);
        var a = obj.AddComponent(new Hook { Label = "a", Log = log });
        var b = obj.AddComponent(new Hook { Label = "b", Log = log });
        obj.AddComponent(new Hook { Label = "c", Log = log });
        var kid = world.CreateObject("kid", obj);
        kid.AddComponent(new Hook { Label = "kid", Log = log });

        a.WhenEnabled = self =>
        {
            // Cleared first, so the change is made once even if this component is enabled again.
            self.WhenEnabled = null;
            switch (what)
            {
                case "adds a component":
                    // The object already counts as active here, so d hears at once, between a and
                    // b, and the walk does not call it a second time.
                    obj.AddComponent(new Hook { Label = "d", Log = log });
                    break;
                case "disables the next one":
                    b.Enabled = false;
                    break;
                case "destroys the next one and itself":
                    // Destroying waits for the frame's end: both still hear this walk.
                    b.DestroySelf();
                    self.DestroySelf();
                    break;
                case "adds a child":
                    world.CreateObject("new kid", obj).AddComponent(new Hook { Label = "new kid", Log = log });
                    break;
                case "removes the child":
                    // Inactive in its own right before it is detached, so leaving the parent does
                    // not wake it.
                    kid.SetActive(false);
                    kid.SetParent(null);
                    break;
                case "activates another object":
                    // This starts a walk inside the walk: x and y both hear before the outer one
                    // goes on to b.
                    other.SetActive(true);
                    break;
            }
        };

        obj.SetActive(true);

        Assert.Equal(expected, log);
        Assert.True(other.ActiveSelf == (what == "activates another object"));
    }
}
