/*
 * Queues commands and carries scene changes to them. Constructing a command subscribes it to the
 * buffer's events and adds it to a channel; whatever is added to an empty main channel or to the
 * branch starts inside that call. A command stays running until RiseOnCommandDone is called, which
 * starts its successor, takes it out of its channel and ends its subscriptions. Scene departures
 * reach running commands directly, while scene entries go through CommandPriorityManager, which
 * orders them by priority.
 */
using System.Text;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Requests that outlive a scene change. Main-channel commands run one at a time as a chain from element 0;
/// branch commands (elements 1 and after) run at once, side by side.
/// </summary>
public sealed class CommandBuffer
{
    public enum Channel
    {
        Main = 0,
        Branch = 1,
    }

    /// <summary>
    /// Ranks only the entered-scene hooks, not the order of the main chain. The numbers are not the
    /// running order; CommandPriorityManager.StageOf maps them to it.
    /// </summary>
    public enum Priority
    {
        Normal = 0,
        High = 1,
        Low = 2,
    }

    private readonly Component routineHost;

    public CommandBuffer(Component routineHost)
    {
        this.routineHost = routineHost;
        ScenesHandler.OnGoingToScene += TriggerGoingToScene;
        ScenesHandler.OnEnterScene += TriggerEnterScene;
    }

    /// <summary>
    /// Element 0 is the head of the main chain and is null when that channel is empty but the list
    /// is not. Elements from 1 on are running branch commands and are not null; waiting main
    /// commands are reachable only through NextCommand.
    /// </summary>
    public List<BrimvaleCommand?> commands { get; private set; } = new();

    public event Action<string>? OnGoingToScene;
    public event Action<string>? OnEnterScene;

    public bool hasCommands => commands.Count > 0;

    public void TriggerGoingToScene(string sceneName) => Raise(OnGoingToScene, sceneName, "OnGoingToScene");

    public void TriggerEnterScene(string sceneName) => Raise(OnEnterScene, sceneName, "OnEnterScene");

    private static void Raise(Action<string>? handler, string sceneName, string eventName)
    {
        if (handler is null) return;
        try { handler(sceneName); }
        catch (Exception e) { Log.Error($"CommandBuffer {eventName} event : {e.Message}"); }
    }

    public void AddLastInMain(BrimvaleCommand command)
    {
        if (TryTakeHead(command)) return;
        // TryTakeHead returned false, so element 0 holds a command.
        var last = commands[0]!;
        while (last.NextCommand is not null) last = last.NextCommand;
        Link(last, command);
    }

    public void AddNextInMain(BrimvaleCommand command)
    {
        if (TryTakeHead(command)) return;
        var head = commands[0]!;
        var after = head.NextCommand;
        // The newcomer goes right behind the running head: with A running and B waiting, adding C
        // gives A, C, B. Both of its links to B are set before Link overwrites A's NextCommand.
        command.NextCommand = after;
        if (after is not null) after.PreviousCommand = command;
        Link(head, command);
    }

    public void AddParallel(BrimvaleCommand command)
    {
        // The null keeps element 0 reserved for the main channel, so a branch command can't be
        // taken for its head.
        if (commands.Count == 0) commands.Add(null);
        commands.Add(command);
        // Starts only once it is in the list, because a command may finish inside this call and
        // must then find itself there to be removed.
        command.StartExcuting();
    }

    public void RemoveCommandFromMain(BrimvaleCommand command)
    {
        if (commands.Count == 0) return;
        for (var c = commands[0]; c is not null; c = c.NextCommand)
        {
            if (!ReferenceEquals(c, command)) continue;
            var previous = c.PreviousCommand;
            var next = c.NextCommand;
            if (previous is not null) previous.NextCommand = next;
            if (next is not null) next.PreviousCommand = previous;
            // When the head leaves, its successor becomes the head, or null marks the channel as
            // empty so that the next command added starts at once.
            if (ReferenceEquals(commands[0], c)) commands[0] = next;
            return;
        }
    }

    public void RemoveCommandFromParallel(BrimvaleCommand command)
    {
        for (int i = 1; i < commands.Count; i++)
        {
            if (!ReferenceEquals(commands[i], command)) continue;
            commands.RemoveAt(i);
            return;
        }
    }

    /// <summary>Drops everything without telling the commands; their routines on the application object stop.</summary>
    public void CleanAll()
    {
        routineHost.StopAllCoroutines();
        // Clearing the events cuts off every subscriber, not just the commands. A dropped command
        // that still finishes later finds no entry for itself, which both remove methods accept.
        OnGoingToScene = null;
        OnEnterScene = null;
        commands = new List<BrimvaleCommand?>();
    }

    public override string ToString()
    {
        if (commands.Count == 0) return "there is no commands";
        var text = new StringBuilder("Main Channel : /n");
        int n = 0;
        for (var c = commands[0]; c is not null; c = c.NextCommand) text.Append(n++).Append(" : ").Append(c.GetType().Name).Append("/n");
        text.Append("Parallel Channel : /n");
        for (int i = 1; i < commands.Count; i++) text.Append(i - 1).Append(" : ").Append(commands[i]!.GetType().Name).Append("/n");
        return text.ToString();
    }

    private bool TryTakeHead(BrimvaleCommand command)
    {
        if (commands.Count == 0) commands.Add(command);
        else if (commands[0] is null) commands[0] = command;
        else return false;
        // The command is stored as head before it starts, so one that finishes immediately can
        // remove itself and free the slot.
        command.StartExcuting();
        return true;
    }

    private static void Link(BrimvaleCommand before, BrimvaleCommand command)
    {
        before.NextCommand = command;
        command.PreviousCommand = before;
    }

    /// <summary>
    /// A request that outlives a scene change. Made is submitted: the constructor queues it in the application's
    /// buffer and may start it at once, so a subclass keeps its state in field initializers or reads its
    /// <see cref="command"/> text when it starts. Its work, start to finish, is caught at the edges: a command that
    /// throws is logged and finished, so it never blocks the main channel.
    /// </summary>
    public abstract class BrimvaleCommand
    {
        private readonly CommandBuffer buffer;
        private bool left;

        protected BrimvaleCommand(string command, Channel channel, Priority priority)
        {
            this.command = command;
            this.channel = channel;
            this.priority = priority;
            buffer = AppManager.Instance.commandBuffer;
            // Subscribing has to come before queuing: the command may run to its end inside the
            // add call, and its unsubscription would then come too early to undo a later
            // subscription.
            buffer.OnEnterScene += EnterScene;
            buffer.OnGoingToScene += GoingToScene;
            switch (channel)
            {
                case Channel.Branch: buffer.AddParallel(this); break;
                case Channel.Main: buffer.AddLastInMain(this); break;
            }
        }

        public event Action? OnCommandDone;

        public bool IsDone { get; private set; }
        public bool IsExcuting { get; private set; }
        public BrimvaleCommand? PreviousCommand { get; set; }
        public BrimvaleCommand? NextCommand { get; set; }
        public string command { get; }
        public Channel channel { get; }
        public Priority priority { get; }

        protected abstract void OnStartExcuting();
        protected virtual void OnEnterScene(string sceneName) { }
        protected virtual void OnGoingToScene(string nextSceneName) { }

        private bool IsRunning => IsExcuting && !IsDone;

        public void StartExcuting()
        {
            // Makes a repeated start harmless, so the work begins at most once.
            if (IsExcuting || IsDone) return;
            IsExcuting = true;
            Guarded(OnStartExcuting, "OnStartExcuting");
        }

        public void GoingToScene(string sceneName)
        {
            if (IsRunning) Guarded(() => OnGoingToScene(sceneName), "OnGoingToScene");
        }

        public void EnterScene(string sceneName)
        {
            if (!IsRunning) return;
            // The hook is deferred until the manager's Start, so hooks from several commands run
            // by priority instead of subscription order. Whether the command is running is checked
            // now, at subscription, and the hook receives the current scene's name rather than the
            // argument.
            CommandPriorityManager.Instance.Subscribe(
                scene => Guarded(() => OnEnterScene(scene), "OnEnterScene"),
                ScenesHandler.getCurrentSceneName(),
                priority);
        }

        public void RiseOnCommandDone()
        {
            // The successor starts before this command's done handlers run and before it leaves
            // the chain. If the successor finishes inside this call, it starts the one after it
            // and unlinks itself, so the removal below sees the updated link.
            NextCommand?.StartExcuting();
            var handler = OnCommandDone;
            if (handler is not null)
            {
                IsDone = true;
                try { handler(); }
                catch (Exception e) { Log.Error($"{GetType().Name} OnCommandDone event : {e.Message}"); }
            }
            if (channel == Channel.Branch) buffer.RemoveCommandFromParallel(this);
            else if (channel == Channel.Main) buffer.RemoveCommandFromMain(this);
            buffer.OnEnterScene -= EnterScene;
            buffer.OnGoingToScene -= GoingToScene;
            // Set last, once the command is out of its channel and events, to tell Guarded that
            // nothing is left to finish.
            left = true;
        }

        private void Guarded(Action step, string stepName)
        {
            try { step(); }
            catch (Exception e)
            {
                Log.Error($"{GetType().Name} {stepName} failed : {e.Message}");
                // A step that finished the command and then threw is only logged; finishing again
                // would raise OnCommandDone a second time.
                if (!left) RiseOnCommandDone();
            }
        }
    }
}
