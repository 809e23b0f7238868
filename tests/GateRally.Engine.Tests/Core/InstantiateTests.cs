/*
 * Checks what Scene.Instantiate copies from a template, when the copy's Created and Started steps
 * run, and that later changes to one do not reach the other. Most tests get their scene from
 * Track, which builds a "gate" template with a "flag" child and a separate "track" parent.
 * Recorder components write "name:step" entries to a shared list that the tests compare.
 */
using System.Numerics;
using GateRally.Engine.Animation;
using GateRally.Engine.Widgets;

namespace GateRally.Engine.Tests.Core;

public sealed class InstantiateTests
{
    /// <summary>
    /// A copied Recorder keeps writing to this same list, which is how the steps of copies become
    /// visible here.
    /// </summary>
    private readonly List<string> log = new();

    private Hosting.HeadlessHost Track(bool templateActive, out SceneObject template, out SceneObject track)
    {
        // A lambda cannot capture out parameters, so the build callback fills these locals and
        // they are handed over afterwards.
        SceneObject t = null!, k = null!;
        var host = Hosts.One(scene =>
        {
            k = scene.CreateObject("track");
            k.Transform.LocalPosition = new Vector3(100, 0, 0);
            t = scene.CreateObject("gate");
            t.Tag = "Gate";
            t.Transform.LocalPosition = new Vector3(1, 2, 3);
            t.Transform.LocalRotation = Transform.Yaw(90);
            t.Record(log).Counter = 7;
            t.AddComponent<Marker>().Value = 3;
            t.CreateChild("flag").Record(log);
            // Comes last so the child and components are already in place; with false, none of
            // them has logged a step by the time the host has started.
            t.SetActive(templateActive);
        });
        template = t;
        track = k;
        return host;
    }

    [Fact]
    public void Instantiate_CopiesTheSubtreeAndFields_UnderTheParent_KeepingLocalPlacement()
    {
        using var host = Track(true, out var template, out var track);
        // The template logs under the same names as its copy, so its own entries must go first.
        log.Clear();

        var copy = host.Scene.Instantiate(template, track);

        Assert.Same(track, copy.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(Transform.Yaw(90), copy.Transform.LocalRotation);
        // The local position is kept, not the world position: the track at x 100 plus the local x
        // of 1 gives 101.
        Assert.Equal(101f, copy.Transform.Position.X, 4);
        Assert.Equal("Gate", copy.Tag);
        Assert.Equal(7, copy.GetComponent<Recorder>()!.Counter);
        Assert.Equal(3, copy.GetComponent<Marker>()!.Value);
        Assert.NotSame(template.GetComponent<Marker>(), copy.GetComponent<Marker>());
        Assert.Same(copy, copy.GetComponent<Marker>()!.SceneObject);
        Assert.Equal("flag", copy.FindChild("flag")?.Name);
        Assert.Equal(["gate:Created", "flag:Created"], log);

        // Started waits for the next step, while Created ran inside Instantiate. The template
        // started earlier, so each name appears once.
        host.Step();
        Assert.Equal(["gate:Started", "flag:Started"], log.Only("Started"));
    }

    [Fact]
    public void Instantiate_InactiveTemplate_CopyIsCreatedOnlyWhenActivated()
    {
        using var host = Track(false, out var template, out var track);

        var copy = host.Scene.Instantiate(template, track);
        // The copy takes over the inactive state, and even a full step leaves it uncreated.
        host.Step();
        Assert.False(copy.ActiveSelf);
        Assert.Empty(log);

        copy.SetActive(true);
        Assert.Equal(["gate:Created", "flag:Created"], log);
    }

    [Fact]
    public void Instantiate_DuringTheBuild_CopyIsCreatedWithTheRestOfTheScene()
    {
        using var host = Hosts.One(scene =>
        {
            var t = scene.CreateObject("gate");
            t.Record(log);
            t.SetActive(false);
            // The copy is activated at once, yet nothing is logged until the build is over. The
            // template stays inactive, so both final entries belong to the copy.
            scene.Instantiate(t).SetActive(true);
            Assert.Empty(log);
        });

        Assert.Equal(["gate:Created", "gate:Started"], log);
    }

    [Fact]
    public void Instantiate_CopiedWidgetsAndAnimators_DoNotShareStateWithTheTemplate()
    {
        using var host = Track(true, out var template, out _);
        var button = template.AddComponent<Button>();
        button.AddListener(() => log.Add("template"));
        var slider = template.AddComponent<Slider>();
        slider.AddListener(_ => log.Add("template slider"));
        var animator = template.AddComponent<Animator>();
        animator.AddClip(new AnimationClip("Idle", true, [Keyframe.At(0, Vector3.Zero)]));

        var copy = host.Scene.Instantiate(template);
        copy.GetComponent<Button>()!.AddListener(() => log.Add("copy"));
        copy.GetComponent<Slider>()!.AddListener(_ => log.Add("copy slider"));
        copy.GetComponent<Animator>()!.SetTrigger("Go");
        // Removes the steps logged while copying, leaving only what the listeners add below.
        log.Clear();

        button.Press();
        slider.Value = 0.5f;

        Assert.Equal(["template", "template slider"], log);
        Assert.Equal(1, button.ListenerCount);
        // One listener came across with the copy and one was added to it; the template still has
        // one, so the lists are separate.
        Assert.Equal(2, copy.GetComponent<Button>()!.ListenerCount);
        Assert.Empty(animator.TriggersSet);
    }
}
