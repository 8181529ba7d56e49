using System.Numerics;
using Octoblock.Engine;
using Octoblock.Game.UI;

namespace Octoblock.Game.Scene;

/// <summary>A modal screen's root with the group its entrance fades and the dim over the board.</summary>
internal readonly record struct CardScreen<T>(T View, UIGroup Group, UIImage Dim) where T : UIView, new();

/// <summary>
/// What the result, revive and adventure cards share: a modal screen on a dim, a card with its backing,
/// the card's parts stacked as a column, and the big button at its foot.
/// </summary>
internal static class Cards
{
    public const float Width = 820f;

    /// <summary>The big button's holder, which the result entrance scales in after the card.</summary>
    public static readonly Vector2 NextSize = new(600f, 170f);

    /// <summary>A modal screen over a dim of <paramref name="dimAlpha"/>; the screen's other parts go on after the dim.</summary>
    public static CardScreen<T> Screen<T>(Transform canvas, UIArt art, string name, float dimAlpha) where T : UIView, new()
    {
        var view = UIBuild.Screen<T>(canvas, name, modal: true);
        var group = view.GameObject.AddComponent<UIGroup>();
        var dim = UIBuild.Dim(view.Transform, art, dimAlpha);
        return new CardScreen<T>(view, group, dim);
    }

    /// <summary>A card of <paramref name="height"/> on the screen, its centre <paramref name="rise"/> above the screen's.</summary>
    public static UIRect Card(Transform screen, UIArt art, float rise, float height, float width = Width)
    {
        var card = UIBuild.Rect(screen, "Card", UIBuild.Centre, new Vector2(0f, -rise), new Vector2(width, height));
        UIBuild.Backing(card.Transform, art);
        return card;
    }

    /// <summary>Stacks the card's parts from <paramref name="top"/> down, each centred across the card; its backing stays out of the column.</summary>
    public static CardColumn Column(UIRect card, float top)
    {
        var layout = card.GameObject.AddComponent<UILayoutGroup>();
        layout.Axis = UILayoutAxis.Vertical;
        layout.Alignment = 0f;
        layout.Padding = new Vector4(0f, top, 0f, 0f);
        for (var i = 0; i < card.Transform.ChildCount; i++)
            KeepPlace(card.Transform.GetChild(i).GameObject);
        return new CardColumn(card.Transform);
    }

    /// <summary>A part that keeps its own place on the card (decoration over or behind the column).</summary>
    public static T OutOfColumn<T>(T part) where T : Component
    {
        KeepPlace(part.GameObject);
        return part;
    }

    static void KeepPlace(GameObject part) =>
        (part.GetComponent<UILayoutElement>() ?? part.AddComponent<UILayoutElement>()).IgnoreLayout = true;

    /// <summary>
    /// The way from a result card to the daily calendar: a small pill under the card, after the card's
    /// next button in the keys' order (the card still opens on the next button).
    /// </summary>
    public static UIButton DailyButton(UIRect card, UIArt art, Func<IDailyHost?> host)
    {
        var button = OutOfColumn(UIBuild.PillButton(card.Transform, "Daily", art.ButtonPink, "DAILY", UIIcon.Star, art, UIBuild.Bottom, new Vector2(0f, 110f), new Vector2(380f, 110f), 46f));
        DailyLabel(button, host);
        return button;
    }

    /// <summary>Makes a DAILY button's label say when today's level is still being prepared.</summary>
    public static void DailyLabel(UIButton button, Func<IDailyHost?> host)
    {
        var label = button.GameObject.AddComponent<DailyButtonLabel>();
        label._host = host;
        label._text = button.GetComponentInChildren<UIText>();
    }

    /// <summary>The card's way on: a pill button on the holder the entrance scales in.</summary>
    public static UIButton NextButton(UIRect holder, UIArt art, string name, Sprite pill, string label, UIIcon icon, float fontSize = 64f) =>
        UIBuild.PillButton(holder.Transform, name, pill, label, icon, art, UIBuild.Centre, Vector2.Zero, holder.Size, fontSize);
}

/// <summary>A card's parts in order from the top: a part takes its own height, a gap is empty height between two.</summary>
internal sealed class CardColumn(Transform card)
{
    public Transform Card => card;

    public CardColumn Gap(float height)
    {
        UIBuild.Rect(card, "Gap", UIBuild.TopLeft, Vector2.Zero, new Vector2(0f, height));
        return this;
    }

    /// <summary>A line of text; its box is <paramref name="height"/> tall, the text centred in it.</summary>
    public UIText Text(string name, string text, float width, float height, float fontSize, Color color) =>
        UIBuild.Text(card, name, text, UIBuild.Top, Vector2.Zero, new Vector2(width, height), fontSize, color);

    /// <summary>An empty part that holds others, laid out inside it by their own anchors.</summary>
    public UIRect Holder(string name, Vector2 size) => UIBuild.Rect(card, name, UIBuild.Top, Vector2.Zero, size);

    /// <summary>The holder of the card's way on, <see cref="Cards.NextSize"/>.</summary>
    public UIRect NextHolder() => Holder("NextHolder", Cards.NextSize);
}
