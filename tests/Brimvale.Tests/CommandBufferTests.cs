/*
 * Drives the command buffer through probe commands that write their start, going and enter hooks
 * to a shared journal, so the tests can compare order as well as outcome. Building a command is
 * enough to queue it: it starts at once if its channel lets it, and RiseOnCommandDone hands the
 * main channel to the next one. A scene request runs the going hooks inside the call, while the
 * enter hooks wait for CommandPriorityManager, which is why tests step the host twice before they
 * look for them.
 */
using Brimvale.Platform;
using static Brimvale.CommandBuffer;

namespace Brimvale.Tests;

/// <summary>A command that writes what happens to it; its behaviour on each hook is given by the test.</summary>
public sealed class ProbeCommand(string name, List<string> journal, Channel channel, Priority priority,
    Action<ProbeCommand>? onStart = null, Action<ProbeCommand, string>? onEnter = null, Action<ProbeCommand, string>? onGoing = null)
    : BrimvaleCommand(name, channel, priority)
{
    /// <summary>
    /// Field initializers run before the base constructor. That order matters, because the base
    /// constructor can start the command and so call OnStartExcuting, which already needs the
    /// journal and the callbacks.
    /// </summary>
    private readonly List<string> journal = journal;
    private readonly Action<ProbeCommand>? onStart = onStart;
    private readonly Action<ProbeCommand, string>? onEnter = onEnter;
    private readonly Action<ProbeCommand, string>? onGoing = onGoing;

    protected override void OnStartExcuting()
    {
        // The journal line comes before the callback, so a hook that throws still leaves its
        // trace.
        journal.Add("start " + command);
        onStart?.Invoke(this);
    }

    protected override void OnEnterScene(string sceneName)
    {
        journal.Add($"enter {command} {sceneName}");
        onEnter?.Invoke(this, sceneName);
    }

    protected override void OnGoingToScene(string nextSceneName)
    {
        journal.Add($"going {command} {nextSceneName}");
        onGoing?.Invoke(this, nextSceneName);
    }
}

public sealed class CommandBufferTests : AppTest
{
    private readonly List<string> journal = new();

    public CommandBufferTests() => StartIn(Constants.SCENE_SPLASH);

    private CommandBuffer Buffer => AppManager.Instance.commandBuffer;

    /// <summary>
    /// Callers may drop the result, since construction itself files the command in the buffer. The
    /// defaults give a main-channel command of normal priority that only writes to the journal.
    /// </summary>
    private ProbeCommand Make(string name, Channel channel = Channel.Main, Priority priority = Priority.Normal,
        Action<ProbeCommand>? onStart = null, Action<ProbeCommand, string>? onEnter = null, Action<ProbeCommand, string>? onGoing = null) =>
        new(name, journal, channel, priority, onStart, onEnter, onGoing);

    [Fact]
    public void Main_commands_run_one_at_a_time_and_hand_over_before_leaving()
    {
        var first = Make("a");
        Assert.True(first.IsExcuting);
        BrimvaleCommand? headDuringHandOver = null;
        // The callback looks at the head while the second command is starting. It must still see
        // the first one, which shows that the successor starts before the finished command leaves
        // slot 0.
        var second = Make("b", onStart: _ => headDuringHandOver = Buffer.commands[0]);
        Assert.False(second.IsExcuting);
        var done = 0;
        first.OnCommandDone += () => done++;

        first.RiseOnCommandDone();
        Assert.Same(first, headDuringHandOver);
        Assert.Same(second, Buffer.commands[0]);
        Assert.True(first.IsDone);
        Assert.Equal(1, done);

        // Without subscribers a command still leaves, only IsDone stays false.
        second.RiseOnCommandDone();
        Assert.False(second.IsDone);
        Assert.Null(Buffer.commands[0]);
        // The main channel's slot stays in the list as a null entry, so hasCommands is still true
        // with nothing left to run. CleanAll removes the slot too.
        Assert.True(Buffer.hasCommands);
        Assert.Equal(new[] { "start a", "start b" }, journal);

        Buffer.CleanAll();
        Assert.False(Buffer.hasCommands);
    }

    [Fact]
    public void Branch_runs_at_once_beside_an_empty_head_that_a_later_main_command_takes()
    {
        var branch = Make("branch", Channel.Branch);
        Assert.True(branch.IsExcuting);
        Assert.Null(Buffer.commands[0]);
        // The "/n" is a literal slash and letter, not a line break. The branch command sits at
        // list index 1 behind the null head but is numbered from 0 within its own channel, and the
        // type name is printed, not the command's name.
        Assert.Equal("Main Channel : /nParallel Channel : /n0 : ProbeCommand/n", Buffer.ToString());

        var main = Make("main");
        Assert.True(main.IsExcuting);
        Assert.Same(main, Buffer.commands[0]);

        branch.RiseOnCommandDone();
        Assert.Single(Buffer.commands);
        main.RiseOnCommandDone();
        Buffer.CleanAll();
        Assert.Equal("there is no commands", Buffer.ToString());
    }

    [Fact]
    public void AddNextInMain_puts_a_command_right_after_the_head()
    {
        var head = Make("head");
        var last = Make("last");
        // A channel outside Main and Branch is queued nowhere, so the test can place it.
        var next = Make("next", (Channel)7);
        Buffer.AddNextInMain(next);
        // The numbers cannot tell the three probes apart, so the links below prove the order head,
        // next, last.
        Assert.Equal("Main Channel : /n0 : ProbeCommand/n1 : ProbeCommand/n2 : ProbeCommand/nParallel Channel : /n", Buffer.ToString());
        Assert.Same(next, head.NextCommand);
        Assert.Same(last, next.NextCommand);
        Assert.Same(head, next.PreviousCommand);
    }

    [Fact]
    public void Going_hooks_run_inside_the_request_and_entered_hooks_next_frame_by_stage()
    {
        // Created from low to high on purpose: the going hooks follow this creation order, while
        // the enter hooks must come out reversed, by priority.
        Make("low", Channel.Branch, Priority.Low);
        Make("normal", Channel.Branch, Priority.Normal);
        Make("high", Channel.Branch, Priority.High);
        journal.Clear();

        Switcher.goToInterestScene();
        Assert.Equal(new[] { "going low NewInterestScene", "going normal NewInterestScene", "going high NewInterestScene" }, journal);
        journal.Clear();

        // The first step enters the scene and leaves the manager waiting with the hooks; the
        // second runs them from high to low and the manager goes away.
        Host.Step();
        Assert.Empty(journal);
        Assert.NotNull(Engine.FindObjectOfType<CommandPriorityManager>());
        Host.Step();
        Assert.Equal(new[] { "enter high NewInterestScene", "enter normal NewInterestScene", "enter low NewInterestScene" }, journal);
        Assert.Null(Engine.FindObjectOfType<CommandPriorityManager>());
    }

    public enum Failing { Start, GoingHook, EnteredHook }

    [Theory]
    [InlineData(Failing.Start)]
    [InlineData(Failing.GoingHook)]
    [InlineData(Failing.EnteredHook)]
    public void A_throwing_command_is_logged_and_finished_so_the_main_channel_goes_on(Failing where)
    {
        void Boom() => throw new InvalidOperationException("boom in " + where);
        // When the start hook throws, this call still returns, because the exception is caught and
        // logged inside construction.
        var bad = Make("bad",
            onStart: _ => { if (where == Failing.Start) Boom(); },
            onGoing: (_, _) => { if (where == Failing.GoingHook) Boom(); },
            onEnter: (_, _) => { if (where == Failing.EnteredHook) Boom(); });
        // In the Start case the bad command is already gone and this one starts on creation. In
        // the other two it waits behind the bad one until that hook fails.
        var waiting = Make("waiting");
        // Low priority places its enter hook in a later stage than the bad command's normal one,
        // so its journal entry shows that the failure did not end the later stages.
        var beside = Make("beside", Channel.Branch, Priority.Low);

        Switcher.goToInterestScene();
        Host.Step(2);

        Assert.True(waiting.IsExcuting);
        Assert.Same(waiting, Buffer.commands[0]);
        Assert.True(Host.LogSink.Contains("boom in " + where));
        Assert.Contains("enter beside NewInterestScene", journal);
        Assert.Null(Engine.FindObjectOfType<CommandPriorityManager>());
        Assert.DoesNotContain(Buffer.commands, c => ReferenceEquals(c, bad));
    }

    [Fact]
    public void A_throwing_hook_filed_directly_does_not_stop_the_stage_and_the_manager_still_goes()
    {
        var ran = new List<string>();
        var manager = CommandPriorityManager.Instance;
        // The throwing hook is filed first in the high stage, so "high y" shows that its own stage
        // continues, and "normal x" that the next one does. Each hook receives the scene name it
        // was filed with.
        manager.Subscribe(_ => throw new InvalidOperationException("raw"), "x", Priority.High);
        manager.Subscribe(p => ran.Add("normal " + p), "x", Priority.Normal);
        manager.Subscribe(p => ran.Add("high " + p), "y", Priority.High);
        Host.Step();

        Assert.Equal(new[] { "high y", "normal x" }, ran);
        Assert.True(manager.IsDestroyed);
    }

    [Fact]
    public void CleanAll_drops_commands_silently_and_a_late_finish_leaves_the_new_list_alone()
    {
        var first = Make("a");
        var second = Make("b");
        Buffer.CleanAll();
        Switcher.goToInterestScene();
        Host.Step(2);
        Assert.DoesNotContain(journal, j => j.StartsWith("going", StringComparison.Ordinal) || j.StartsWith("enter", StringComparison.Ordinal));

        // Finishing a dropped command still starts its successor, although neither is in the list
        // any more, and the list stays empty.
        first.RiseOnCommandDone();
        Assert.True(second.IsExcuting);
        Assert.Empty(Buffer.commands);
    }
}
