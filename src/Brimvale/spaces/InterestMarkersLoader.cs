using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>One decorative marker of an interest: the marker model's name and its place on the plane.</summary>
public sealed class Mark
{
    [JsonProperty("shapeName")] public string? name;
    [JsonProperty("x")] public float x;
    [JsonProperty("y")] public float y;
}

/// <summary>Asks the host where the interest's marker models stand and places them there.</summary>
public sealed class InterestMarkersLoader : Singleton<InterestMarkersLoader>
{
    public const string CloneSuffix = "(Clone)";

    public AppDataContainer? dataContainer;
    [SetInScene] public Transform? marksParent;
    public long interestId;
    public Mark[] MarksData = Array.Empty<Mark>();
    /// <summary>The marker models, labelled with the interest ids (as text) they serve.</summary>
    public AssetCatalogue Catalogue = new();

    protected override void Start()
    {
        interestId = (dataContainer ?? AppManager.Instance.DataContainer).LastInterestID;
        BridgesHandler.Instance.GetMarks(interestId);
    }

    public void SetMarksPositions(string? json)
    {
        var dispatcher = Engine.Dispatcher;
        dispatcher.EnsureExists();
        var log = Engine.Log;
        ThreadingHelper.RunOnSeperateThread(() =>
        {
            try
            {
                var marks = JObject.Parse(json ?? throw new FormatException("the text is empty"))["blockShapes"]?.ToObject<Mark[]>();
                MarksData = marks ?? Array.Empty<Mark>();
            }
            catch (Exception e)
            {
                dispatcher.Post(() => log.Error($"{nameof(InterestMarkersLoader)} : {e.Message}"));
                return;
            }
            dispatcher.Post(() => Load(interestId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        });
    }

    /// <summary>Each model of the label at its mark's place; one without a mark stays at the origin.</summary>
    public void Load(string label)
    {
        foreach (var model in Catalogue.Locations(label))
        {
            var o = Engine.Instantiate(model, marksParent);
            o.Transform.Position = System.Numerics.Vector3.Zero;
            o.Transform.Rotation = System.Numerics.Quaternion.Identity;
            if (ScenesHandler.getCurrentSceneName() == Constants.SCENE_INTERESTS || (ScenesHandler.Find()?.InTransitionState ?? false))
            {
                o.SetActive(false);
                continue;
            }
            string name = o.Name.Replace(CloneSuffix, "");
            if (Array.Find(MarksData, m => m.name == name) is { } mark) o.Transform.Position = new(mark.x, mark.y, 0);
            o.GetComponentInChildren<Marks2D>(true)?.ApplyBasePosition();
        }
    }
}

/// <summary>A flat marker: just above the plane, toward the camera, unrotated.</summary>
public sealed class Marks2D : Component
{
    public void ApplyBasePosition()
    {
        var p = Transform.Position;
        Transform.Position = new(p.X, p.Y, -1f);
        Transform.Rotation = System.Numerics.Quaternion.Identity;
    }
}
