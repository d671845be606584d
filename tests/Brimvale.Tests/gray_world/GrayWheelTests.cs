using System.Numerics;
using System.Text.RegularExpressions;
using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>The desktop wheel in the gray scene, read off the gray console as the user sees it.</summary>
public sealed partial class GrayWheelTests : AppTest
{
    private readonly Text console;

    public GrayWheelTests()
    {
        EnterWorld(Constants.SCENE_GREY);
        console = Engine.FindObjectOfType<GrayWorldConsole>()!.text!;
        Engine.Input.PointerPosition = new Vector2(400, 300);
        Host.Step(30);
    }

    [GeneratedRegex(@"layer Index : (\d+)")]
    private static partial Regex MainLine();

    private int? MainShown => MainLine().Match(console.text) is { Success: true } m ? int.Parse(m.Groups[1].Value) : null;

    /// <summary>Notches one at a time with a rest after each, until the console names the layer; the main layers shown from the start.</summary>
    private List<int> Wheel(float notch, int restFrames, int until)
    {
        var seen = MainShown is { } start ? new List<int> { start } : new List<int>();
        for (int i = 0; i < 400 && seen.LastOrDefault() != until; i++)
        {
            Engine.Input.WheelDelta = notch;
            for (int f = 0; f < restFrames; f++)
            {
                Host.Step();
                if (MainShown is { } main && main != seen.LastOrDefault()) seen.Add(main);
            }
        }
        return seen;
    }

    // A notch a second rests the wheel after every notch; three a second bring each notch while the snap of the
    // last one is under way; five a second keep one gesture going.
    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    [InlineData(12)]
    public void A_slow_wheel_goes_out_through_all_eight_layers_and_back_in(int restFrames)
    {
        Assert.Equal(1, MainShown);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8], Wheel(-1f, restFrames, until: 8));
        // Past the top layer's opaque range the camera is held back: the top layer stays the main one.
        for (int i = 0; i < 40; i++)
        {
            Engine.Input.WheelDelta = -1f;
            Host.Step(restFrames);
            Assert.Equal(8, MainShown);
        }
        Assert.Equal([8, 7, 6, 5, 4, 3, 2, 1], Wheel(1f, restFrames, until: 1));
    }

    [Fact]
    public void Fully_zoomed_in_the_spaces_layer_is_the_main_one()
    {
        for (int i = 0; i < 40; i++)
        {
            Engine.Input.WheelDelta = 1f;
            Host.Step(4);
        }
        Host.StepSeconds(1.5f);
        Assert.Contains("Zoom Level : 5 ", console.text);
        Assert.Equal(1, MainShown);
    }
}
