/*
 * Checks which transition an animator takes in a given step, which trigger that spends and when
 * the new state's events fire. The tests build small controllers in code, attach them to an
 * animator in a HeadlessHost world, set parameters and call Advance by hand, so no frame loop is
 * involved. One test shares a controller between two animators, one plays short word scripts
 * against a unit with idle, walk, hurt and die states, and one tries a single condition on a
 * two-state controller. Parameters have to be set before the Advance that should see them.
 */
using Siegeward.Engine.Animation;
using Siegeward.Engine.Hosting;

namespace Siegeward.Engine.Tests;

/// <summary>
/// The animator resolves its transitions' targets and conditions once: which transition wins, which trigger it
/// spends and the step in which the new state's events fire must be as when they were looked up by name each check.
/// </summary>
public class AnimatorTransitionTests
{
    /// <summary>
    /// A power of two, so sums of steps are exact in floating point: four of them make exactly 0.5,
    /// the length of the "hurt" clip. With a step like 0.1 the exit from "hurt" could slip by one
    /// advance through rounding.
    /// </summary>
    private const float Step = 0.125f;

    private static Animator Make(bool hurtAgainWhileHurt) => Make(MakeController(hurtAgainWhileHurt));

    /// <summary>
    /// Takes the controller from outside so that two animators can be given the same instance. Each
    /// call makes a new host, so the animators live in separate worlds and can share nothing but
    /// the controller.
    /// </summary>
    private static Animator Make(AnimatorController controller)
    {
        var animator = new HeadlessHost().World.CreateObject("unit").AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    /// <summary>
    /// The order of the transitions matters. The two without a From apply whatever the current
    /// state is and stand first, "die" before "hurt", so with "dead" and "hit" both set "die" is
    /// taken first. The flag only decides whether a new hit may restart "hurt" while it is playing.
    /// "hurt" goes back to "idle" by exit time alone, once its 0.5 s clip has played through.
    /// </summary>
    private static AnimatorController MakeController(bool hurtAgainWhileHurt)
    {
        return new AnimatorController(
            "unit",
            [new AnimatorParameter("hit", AnimatorParameterType.Trigger), new AnimatorParameter("dead", AnimatorParameterType.Bool), new AnimatorParameter("speed", AnimatorParameterType.Float)],
            [
                new AnimatorState { Name = "idle", Clip = new AnimationClip("idle", 1f, true) },
                new AnimatorState { Name = "walk", Clip = new AnimationClip("walk", 1f, true) },
                new AnimatorState { Name = "hurt", Clip = new AnimationClip("hurt", 0.5f, false, events: [new AnimationEvent(0f, "Ouch")]) },
                new AnimatorState { Name = "die", Clip = new AnimationClip("die", 1f, false, events: [new AnimationEvent(0f, "Fall")]) },
            ],
            [
                new AnimatorTransition { To = "die", Conditions = [new("dead", AnimatorConditionMode.If)] },
                new AnimatorTransition { To = "hurt", Conditions = [new("hit", AnimatorConditionMode.If)], CanTransitionToSelf = hurtAgainWhileHurt },
                new AnimatorTransition { From = "idle", To = "walk", Conditions = [new("speed", AnimatorConditionMode.Greater, 0.5f)] },
                new AnimatorTransition { From = "walk", To = "idle", Conditions = [new("speed", AnimatorConditionMode.Less, 0.5f)] },
                new AnimatorTransition { From = "hurt", To = "idle", HasExitTime = true, ExitTime = 1f },
            ]);
    }

    // What a controller resolves is shared by its animators; their parameters and states are their own.
    [Fact]
    public void Animators_of_one_controller_keep_their_own_parameters_and_states()
    {
        // One instance for both animators is the point here: two calls to MakeController would
        // pass even if state leaked through the controller.
        var controller = MakeController(false);
        var a = Make(controller);
        var b = Make(controller);
        a.SetTrigger("hit");
        a.SetFloat("speed", 1f);
        a.Advance(Step);
        b.Advance(Step);
        // For a, both "hit" and "speed" would allow a move; "hurt" wins over "walk" because its
        // transition is listed earlier. b was advanced after a and must still see its own unset
        // parameters.
        Assert.Equal(("hurt", "idle"), (a.CurrentStateName, b.CurrentStateName));
        Assert.Equal((1f, 0f), (a.GetFloat("speed"), b.GetFloat("speed")));

        // b can still leave "idle" by its own speed, though a has already used the shared
        // transitions to go elsewhere.
        b.SetFloat("speed", 1f);
        b.Advance(Step);
        Assert.Equal("walk", b.CurrentStateName);

        // Given its controller again, an animator starts over with the controller's defaults.
        a.Controller = controller;
        Assert.Equal(("idle", 0f, false), (a.CurrentStateName, a.GetFloat("speed"), a.GetBool("hit")));
    }

    // Each script step is "hit", "dead", "fast", "slow" (set before the next advance) or "." (advance one step);
    // each advance writes "state:events" and whether the hit trigger is still set.
    [Theory]
    [InlineData(false, "hit .", "hurt:Ouch -")]
    [InlineData(false, "hit . . hit . . . .", "hurt:Ouch - | hurt: - | hurt: hit | idle: hit | hurt:Ouch - | hurt: -")]
    [InlineData(true, "hit . . hit . .", "hurt:Ouch - | hurt: - | hurt:Ouch - | hurt: -")]
    [InlineData(false, "dead hit . . .", "hurt:Fall - | die:Fall - | die: -")]
    [InlineData(false, "fast . slow . hit .", "walk: - | idle: - | hurt:Ouch -")]
    public void Transitions_fire_in_the_same_step_with_the_same_trigger_spent(bool hurtAgainWhileHurt, string script, string expected)
    {
        // In the second row the second hit arrives during "hurt", which may not restart, so the
        // trigger stays set. The fourth advance reaches 0.5 s and exits to "idle" with the hit
        // still pending, and the fifth spends it. The "dead hit" row expects two moves in one
        // advance: "die" is entered and fires Fall, then the hit leads to "hurt", whose Ouch has
        // not fired yet. The next advance returns to "die" because "dead" is a bool and is not
        // spent.
        var animator = Make(hurtAgainWhileHurt);
        var events = new List<string>();
        animator.AddEventHandler("Ouch", () => events.Add("Ouch"));
        animator.AddEventHandler("Fall", () => events.Add("Fall"));
        var got = new List<string>();
        foreach (var word in script.Split(' '))
        {
            switch (word)
            {
                case "hit":
                    animator.SetTrigger("hit");
                    break;
                case "dead":
                    animator.SetBool("dead", true);
                    break;
                case "fast":
                    animator.SetFloat("speed", 1f);
                    break;
                case "slow":
                    animator.SetFloat("speed", 0f);
                    break;
                default:
                    // Emptied before the advance, so each entry lists only the events of its own
                    // step and an event firing a step late shows up in the wrong entry.
                    events.Clear();
                    animator.Advance(Step);
                    // The trigger is read after the advance: "-" means it was spent or never set,
                    // "hit" that it is still waiting. With no events the part after the colon is
                    // empty, as in "walk: -".
                    got.Add($"{animator.CurrentStateName}:{string.Join(",", events)} {(animator.GetBool("hit") ? "hit" : "-")}");
                    break;
            }
        }

        Assert.Equal(expected, string.Join(" | ", got));
    }

    // Each test of a condition, on each kind of parameter it can read, decides the transition as before.
    [Theory]
    [InlineData(AnimatorConditionMode.If, AnimatorParameterType.Bool, 1f, 0f, true)]
    [InlineData(AnimatorConditionMode.If, AnimatorParameterType.Bool, 0f, 0f, false)]
    [InlineData(AnimatorConditionMode.If, AnimatorParameterType.Trigger, 1f, 0f, true)]
    [InlineData(AnimatorConditionMode.If, AnimatorParameterType.Float, 0.5f, 0f, true)]
    [InlineData(AnimatorConditionMode.If, AnimatorParameterType.Float, 0f, 0f, false)]
    [InlineData(AnimatorConditionMode.IfNot, AnimatorParameterType.Bool, 0f, 0f, true)]
    [InlineData(AnimatorConditionMode.IfNot, AnimatorParameterType.Bool, 1f, 0f, false)]
    [InlineData(AnimatorConditionMode.IfNot, AnimatorParameterType.Int, 0f, 0f, true)]
    [InlineData(AnimatorConditionMode.IfNot, AnimatorParameterType.Int, 2f, 0f, false)]
    [InlineData(AnimatorConditionMode.Greater, AnimatorParameterType.Float, 0.6f, 0.5f, true)]
    [InlineData(AnimatorConditionMode.Greater, AnimatorParameterType.Float, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, AnimatorParameterType.Float, 0.4f, 0.5f, true)]
    [InlineData(AnimatorConditionMode.Less, AnimatorParameterType.Float, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Equals, AnimatorParameterType.Int, 3f, 3f, true)]
    [InlineData(AnimatorConditionMode.Equals, AnimatorParameterType.Int, 2f, 3f, false)]
    [InlineData(AnimatorConditionMode.NotEqual, AnimatorParameterType.Int, 2f, 3f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, AnimatorParameterType.Int, 3f, 3f, false)]
    public void A_condition_reads_its_parameter_the_way_its_kind_says(AnimatorConditionMode mode, AnimatorParameterType type, float value, float threshold, bool moves)
    {
        // "to" has no way out, so once the condition has let the animator through, the state name
        // read afterwards still shows it. The threshold is passed in every row, but If and IfNot
        // only ask whether the value is nonzero, so their rows leave it at 0.
        var controller = new AnimatorController(
            "one",
            [new AnimatorParameter("p", type)],
            [new AnimatorState { Name = "from", Clip = new AnimationClip("from", 1f, true) }, new AnimatorState { Name = "to" }],
            [new AnimatorTransition { From = "from", To = "to", Conditions = [new("p", mode, threshold)] }]);
        var animator = new HeadlessHost().World.CreateObject("one").AddComponent<Animator>();
        animator.Controller = controller;
        // The value comes as a float for all kinds and is stored through the setter of its kind: 1
        // becomes true for a bool, 3 becomes the integer 3, and a trigger is only touched when the
        // value is not 0.
        switch (type)
        {
            case AnimatorParameterType.Bool:
                animator.SetBool("p", value != 0f);
                break;
            case AnimatorParameterType.Trigger:
                if (value != 0f)
                {
                    animator.SetTrigger("p");
                }

                break;
            case AnimatorParameterType.Int:
                animator.SetInteger("p", (int)value);
                break;
            default:
                animator.SetFloat("p", value);
                break;
        }

        animator.Advance(Step);
        // Greater and Less are strict: a value of 0.5 against a threshold of 0.5 must stay in
        // "from" for both.
        Assert.Equal(moves ? "to" : "from", animator.CurrentStateName);
    }
}
