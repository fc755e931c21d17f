/*
 * Checks the animator's named bool parameters and its playback clock: changes are reported only
 * when a value really changes, disabling stops time but not parameters, and copies of a template
 * keep values and listeners apart.
 */
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Tests.Core;

namespace Loopcatch.Engine.Tests.Rendering;

public class AnimatorTests : SceneTest
{
    [Fact]
    public void Bool_parameters_are_stored_by_name_and_report_only_real_changes()
    {
        var animator = new SceneObject("figure").AddComponent<Animator>();
        animator.AddBool("IsElect");
        var changes = new List<(string, bool)>();
        animator.BoolChanged += (n, v) => changes.Add((n, v));

        Assert.True(animator.HasParameter("IsElect"));
        Assert.False(animator.GetBool("IsElect"));
        Assert.False(animator.GetBool("Unknown"));

        animator.SetBool("IsElect", true);
        animator.SetBool("IsElect", true);
        // This name was never declared, so setting it must create the parameter and report the
        // change. The repeated call before it must stay silent.
        animator.SetBool("WaponRotate", true);
        animator.AddBool("WaponRotate", false); // declaring again keeps the value

        Assert.True(animator.GetBool("IsElect"));
        Assert.True(animator.GetBool("WaponRotate"));
        Assert.Equal(new[] { ("IsElect", true), ("WaponRotate", true) }, changes);
    }

    [Fact]
    public void Disabled_animator_keeps_parameters_and_stops_its_time()
    {
        var animator = new SceneObject("figure").AddComponent<Animator>();
        Host.Run(10);
        var played = animator.PlaybackTime;
        Assert.True(played > 0f);

        animator.Enabled = false;
        animator.SetBool("IsElect", true);
        Host.Run(10);

        // Exact equality is meant: ten more frames may not advance the clock at all.
        Assert.Equal(played, animator.PlaybackTime);
        Assert.True(animator.GetBool("IsElect"));
    }

    [Fact]
    public void Template_copies_own_their_parameters()
    {
        var template = SceneObject.CreateTemplate("tpl");
        var original = template.AddComponent<Animator>();
        original.AddBool("IsElect");
        var heard = 0;
        // Listens on the template's animator only. A copy that shared its parameters or its
        // handlers would raise this count or change the original's value.
        original.BoolChanged += (_, _) => heard++;

        var copy = EngineObject.Instantiate(template).GetComponent<Animator>()!;
        copy.SetBool("IsElect", true);

        Assert.True(copy.GetBool("IsElect"));
        Assert.False(original.GetBool("IsElect"));
        Assert.Equal(0, heard);
    }
}
