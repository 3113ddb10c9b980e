/*
 * Checks that an exception thrown by user code during a frame or an event is logged as one line
 * naming the object's path, while everything else keeps running. The frame tests place a culprit
 * under a parent named Zone and a Counter on a separate object, run some frames, then read the
 * log, the culprit's Enabled flag and the count. Thrower fails in the callback whose name it was
 * given, and Counter proves that no frame was cut short. The event test calls the listeners
 * directly, without running a frame.
 */
using Waketrail.Engine.Particles;
using Waketrail.Engine.Physics2D;

namespace Waketrail.Engine.Tests.Core;

/// <summary>One broken component never stops the frame: it is reported once, with its path, and switched off.</summary>
public sealed class FrameGuardTests : IDisposable
{
    private readonly TestWorld _t = new();

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Each string picks a case in the switch of the test below. The first three and "trigger stay"
    /// must match the names that Thrower passes to Maybe, or nothing would throw.
    /// </summary>
    public static TheoryData<string> Breakages => new() { "Update", "FixedUpdate", "LateUpdate", "particles", "trigger stay" };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_component_that_throws_every_frame_is_reported_once_and_disabled_while_the_rest_goes_on(string where)
    {
        var parent = new GameObject("Zone");
        var broken = new GameObject("Broken");
        broken.Transform.SetParent(parent.Transform);
        Behaviour culprit = where switch
        {
            "particles" => Particles(broken),
            "trigger stay" => Trigger(broken),
            _ => broken.AddComponent<Thrower>().Throwing(where),
        };
        // Created after the culprit, so a frame that broke off at the exception would leave its
        // count short of 30.
        var healthy = new GameObject("Healthy").AddComponent<Counter>();

        _t.Frames(30);

        var errors = _t.LogSink.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // Thirty frames give one entry because the culprit is switched off after its first
        // failure.
        var error = Assert.Single(errors);
        Assert.Contains("'Zone/Broken'", error.Message);
        Assert.Contains("disabled", error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.False(culprit.Enabled);
        Assert.Equal(30, healthy.Updates);

        culprit.Enabled = true;             // switched on again, still broken: off again, quietly
        _t.Frames(5);
        Assert.False(culprit.Enabled);
        // The log was not cleared, so this is still the entry from the first failure and the
        // second one added nothing.
        Assert.Single(_t.LogSink.Entries, e => e.Level == LogLevel.Error);
    }

    private static ParticleSystem Particles(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Bursts = null!; // what an empty list field in content used to give
        ps.Play();
        return ps;
    }

    private static Behaviour Trigger(GameObject go)
    {
        // The trigger and the body are both left at the default position, so they overlap from the
        // start. Zero gravity keeps the body from falling out, which would end the stay callbacks.
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        var body = new GameObject("Body");
        body.AddComponent<Rigidbody2D>().GravityScale = 0f;
        body.AddComponent<BoxCollider2D>();
        return go.AddComponent<Thrower>().Throwing("trigger stay");
    }

    private sealed class BrokenSprite : Behaviour, Waketrail.Engine.Animation.ISpriteFrameTarget
    {
        public void SetSpriteFrame(string frameKey) => throw new InvalidOperationException("no such frame " + frameKey);
    }

    [Fact]
    public void An_animation_whose_target_throws_is_reported_once_and_its_player_disabled()
    {
        // This world is separate from _t. The objects below are created after it and are stepped
        // by its Frames, and its log is the one to read.
        using var cw = new Waketrail.Engine.Tests.Animation.ContentWorld();
        cw.File("Anim/walk.anim.yaml", """
            loop: true
            sprites:
              - { frameRate: 10, frames: [Sprites/walk_0, Sprites/walk_1] }
            """);
        cw.File("Sprites/walk_0.png", "").File("Sprites/walk_1.png", ""); // frames name sprites that are there
        var parent = new GameObject("Zone");
        var go = new GameObject("Walker");
        go.Transform.SetParent(parent.Transform);
        go.AddComponent<BrokenSprite>();
        var player = go.AddComponent<Waketrail.Engine.Animation.ClipPlayer>();
        player.Clip = cw.Load<Waketrail.Engine.Animation.AnimationClip>("Anim/walk");
        player.Play();
        var healthy = new GameObject("Healthy").AddComponent<Counter>();

        cw.Frames(20);

        var error = Assert.Single(cw.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("'Zone/Walker'", error.Message);
        Assert.Contains("no such frame", error.Message);
        // The sprite target throws, but the player that drives it is the component switched off.
        Assert.False(player.Enabled);
        Assert.Equal(20, healthy.Updates);
    }

    [Fact]
    public void A_throwing_event_listener_is_one_line_with_the_listeners_path()
    {
        var listenerObject = new GameObject("Menu");
        var child = new GameObject("Button");
        child.Transform.SetParent(listenerObject.Transform);
        var thrower = child.AddComponent<Thrower>();
        var e = new GameEvent();
        // The same method is registered twice, once by name and once as a delegate, so both kinds
        // of listener are covered and two errors are expected.
        e.Persistent.Add(new PersistentListener(thrower, nameof(Thrower.Explode)));
        e.AddListener(thrower.Explode);
        int after = 0;
        // Added last, so it counts up only if the invocation carries on past both exceptions.
        e.AddListener(() => after++);

        e.Invoke();

        Assert.Equal(1, after);
        var errors = _t.LogSink.Entries.Where(x => x.Level == LogLevel.Error).Select(x => x.Message).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, m =>
        {
            Assert.Contains("'Menu/Button'", m);
            Assert.Contains("kaboom", m);
            Assert.DoesNotContain('\n', m);
            // The line opens with the exception's type, and its message must lose the line break
            // that Explode puts in.
            Assert.StartsWith("InvalidOperationException", m);
        });
    }
}

internal sealed class Thrower : Behaviour
{
    private string _where = "";

    /// <summary>
    /// Returns itself so that adding and arming fit in one expression. Until it is called, _where
    /// is empty and matches no callback name, so the component is harmless.
    /// </summary>
    public Thrower Throwing(string where)
    {
        _where = where;
        return this;
    }

    /// <summary>
    /// The line break in the message is what the one-line check on the log depends on.
    /// </summary>
    public void Explode() => throw new InvalidOperationException("kaboom\nsecond line");

    private void Maybe(string callback)
    {
        if (_where == callback) throw new InvalidOperationException("broken in " + callback);
    }

    protected override void Update() => Maybe("Update");
    protected override void FixedUpdate() => Maybe("FixedUpdate");
    protected override void LateUpdate() => Maybe("LateUpdate");
    protected internal override void OnTriggerStay2D(Collider2D other) => Maybe("trigger stay");
}

internal sealed class Counter : Behaviour
{
    public int Updates;

    protected override void Update() => Updates++;
}
