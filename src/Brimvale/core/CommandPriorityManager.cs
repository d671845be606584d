/*
 * Gathers callbacks during a scene entry and runs them all in one pass from Start. Subscribe files
 * each under a stage number, creating the stage on first use; Start sorts the stages, executes
 * them and destroys the scene object. Subscriptions therefore have to arrive before Start. Within
 * a stage, callbacks run in the order they were added.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Runs the entered-scene hooks of running commands once the scene has started, stage by stage (High, Normal,
/// Low), then removes itself. One failing hook does not keep the others from running.
/// </summary>
public sealed class CommandPriorityManager : Singleton<CommandPriorityManager>
{
    private readonly List<InitializeStage> stages = new();

    /// <summary>
    /// Lower numbers run earlier. A value outside the enum gets 0 and so runs ahead of High.
    /// </summary>
    public static int StageOf(CommandBuffer.Priority priority) => priority switch
    {
        CommandBuffer.Priority.High => 1,
        CommandBuffer.Priority.Normal => 2,
        CommandBuffer.Priority.Low => 3,
        _ => 0,
    };

    public void Subscribe(Action<string> call, string parameter, CommandBuffer.Priority priority)
    {
        int index = StageOf(priority);
        var subscription = new InitializeStage.Subscription(parameter, call);
        var stage = stages.FirstOrDefault(s => s.StageIndex == index);
        if (stage is null) stages.Add(new InitializeStage(index, subscription));
        else stage.SubscribeToStage(subscription);
    }

    protected override void Start()
    {
        try
        {
            // Stages are stored in the order their first subscriber came, so a Low subscription
            // before a High one gives 3, 1 until this sorts them to 1, 3.
            stages.Sort();
            foreach (var stage in stages) stage.Execute();
        }
        finally
        {
            // Placed in finally so that the object goes even if the pass is cut short by an
            // exception.
            Engine.Destroy(SceneObject);
        }
    }

    public sealed class InitializeStage : IComparable<InitializeStage>
    {
        public InitializeStage(int stageIndex, Subscription first)
        {
            StageIndex = stageIndex;
            subscriptions.Add(first);
        }

        public int StageIndex { get; }
        public List<Subscription> subscriptions { get; } = new();

        public void SubscribeToStage(Subscription subscription) => subscriptions.Add(subscription);

        public void Execute()
        {
            // Looping over a copy lets a hook subscribe to its own stage without breaking the
            // loop; what it adds is not run in this pass.
            foreach (var s in subscriptions.ToArray())
            {
                try { s.Excute(); }
                catch (Exception e) { Log.Error($"CommandPriorityManager entered-scene hook failed : {e.Message}"); }
            }
        }

        public int CompareTo(InitializeStage? other) => other is null ? 1 : StageIndex.CompareTo(other.StageIndex);

        public sealed class Subscription(string parmater, Action<string>? call)
        {
            public string parmater { get; } = parmater;
            public Action<string>? Call { get; } = call;

            public void Excute() => Call?.Invoke(parmater);
        }
    }
}
