/*
 * Assembles the flat interest objects in code, with their references wired by hand. Build creates
 * a view object whose NodePool is given the Icon template, then hangs a separate InterestObject
 * hierarchy under the same view. The template's delegate is the recipe for one pooled icon: it
 * makes the sprites and text as children and hands them to InterestIcon, the ring sizer and the
 * click handler.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The flat interest view's scene content in the interests scene: the pool of flat icons its loading routine takes,
/// and the older icon object. Nothing here starts the view, so none of it shows an interest.
/// </summary>
public static class FlatInterestView
{
    // One flat icon: the pooled root is what the icon places; its badges and text under the icon itself.
    private static readonly Template Icon = new("FlatInterestIcon", root =>
    {
        var engine = root.Engine;
        var o = new SceneObject(engine, "Icon", root.Transform);
        var icon = o.AddComponent<InterestIcon>();
        // Each sprite gets its own child object, so one can be switched off without the rest. The
        // order runs from backgrounds at 0 through rings at 1 and the image at 2 to badges at 3.
        SpriteRenderer Sprite(string name, int order)
        {
            var r = new SceneObject(engine, name, o.Transform).AddComponent<SpriteRenderer>();
            r.SortingOrder = order;
            return r;
        }
        icon.BackgroundSprite = Sprite("Background", 0);
        icon.HexBgSprite = Sprite("HexBackground", 0);
        icon.HexBgSprite.SceneObject.SetActive(false);
        icon.RingSprite = Sprite("Ring", 1);
        icon.HexRingSprite = Sprite("HexRing", 1);
        icon.ImageSprite = Sprite("Image", 2);
        icon.MySpaceIcon = Sprite("MySpace", 3);
        icon.MySpacesIcon = Sprite("MySpaces", 3);
        icon.PlusSprite = Sprite("Plus", 3);
        foreach (var badge in new[] { icon.MySpaceIcon, icon.MySpacesIcon }) badge.SceneObject.SetActive(false);
        // Hangs under the MySpaces badge, so it is hidden and shown along with it.
        var count = new SceneObject(engine, "Count", icon.MySpacesIcon.Transform).AddComponent<TextMesh>();
        count.text = "";
        icon.Text = new SceneObject(engine, "Text", o.Transform).AddComponent<TextMesh>();
        // A format pattern with two slots, not finished wording: filled with "Art" and 12 it reads
        // "Art (12)".
        icon.Text.text = "{0} ({1})";
        icon.Text.Transform.LocalPosition = new Vector3(0, -0.7f, 0);
        var sizer = icon.RingSprite.SceneObject.AddComponent<InterestRingSizer>();
        // Ring and background are siblings, so the sizer has to be told which sprite to follow.
        sizer.parentSprite = icon.BackgroundSprite;

        o.AddComponent<BoxCollider>();
        var click = o.AddComponent<InterestsClickHandler>();
        click.backgroundSprite = icon.BackgroundSprite;
        click.imageSprite = icon.ImageSprite;
        click.text = icon.Text;
        // Looked up when an icon is made, not when it is clicked; an icon made before the
        // AppManager is initialized gets null here.
        click.DataContainer = AppManager.IsInitialize ? AppManager.Instance.DataContainer : null;
        o.AddComponent<EventTrigger>().Add(EventTriggerType.PointerClick, click.OnClickHandler);
    });

    public static void Build(Engine engine)
    {
        var view = new SceneObject(engine, "FlatInterestView");
        var pool = view.AddComponent<NodePool>();
        pool.ObjectType = Icon;

        var older = new SceneObject(engine, "InterestObject", view.Transform);
        // The fields below are filled in only after the component is added. That works because
        // InterestObject's OnEnable returns at once while it has no interest.
        var item = older.AddComponent<InterestObject>();
        item.background = Child(older, "Background");
        item.content = Child(older, "Content");
        // Parented to the content made just above, so the order of these two assignments matters.
        item.icon = Child(item.content, "Icon");
        item.icon.AddComponent<SpriteRenderer>();
        item.icon.SetActive(false);
        item.background.AddComponent<SpriteRenderer>();
        item.title = Child(item.content, "Title").AddComponent<TextMesh>();
        item.Count = Child(item.content, "Count").AddComponent<TextMesh>();
    }

    private static SceneObject Child(SceneObject parent, string name) => new(parent.Engine, name, parent.Transform);
}
