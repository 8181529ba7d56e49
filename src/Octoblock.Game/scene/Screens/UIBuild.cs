using System.Numerics;
using Octoblock.Engine;

namespace Octoblock.Game.Scene;

/// <summary>Small helpers the screen builders lay their elements out with (sizes in layout pixels).</summary>
internal static class UIBuild
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);
    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 TopRight = new(1f, 0f);

    public static readonly Color TextOutline = Color.FromHex("#0B0D2ECC");
    public static readonly Color ButtonNormal = new(0.93f, 0.93f, 0.95f);
    public static readonly Color ButtonHovered = Color.White;
    public static readonly Color ButtonPressed = new(0.78f, 0.78f, 0.84f);

    /// <summary>An element with a rectangle, anchored to one point of its parent.</summary>
    public static UIRect Rect(Transform? parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name, parent).AddComponent<UIRect>();
        rect.SetAnchor(anchor);
        rect.Position = position;
        rect.Size = size;
        return rect;
    }

    /// <summary>An element that fills its parent.</summary>
    public static UIRect Fill(Transform? parent, string name)
    {
        var rect = new GameObject(name, parent).AddComponent<UIRect>();
        rect.Stretch();
        return rect;
    }

    public static UIImage Image(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = Rect(parent, name, anchor, position, size).GameObject.AddComponent<UIImage>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>Decoration: drawn, but presses go through it.</summary>
    public static UIImage Decor(Transform parent, string name, Sprite sprite, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var image = Image(parent, name, sprite, anchor, position, size, color);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A nine-sliced card.</summary>
    public static UIImage Panel(Transform parent, string name, UIArt art, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // The sprite's border holds its shadow, so the image is drawn larger than the card it shows.
        var pad = UIArt.PanelBorder - UIArt.PanelRadius;
        var image = Image(parent, name, art.Panel, anchor, position, size + new Vector2(2 * pad));
        image.SliceBorder = UIArt.PanelSlice;
        return image;
    }

    /// <summary>A nine-sliced card filling its parent, its shadow reaching out past the parent's edges.</summary>
    public static UIImage Backing(Transform parent, UIArt art)
    {
        var pad = UIArt.PanelBorder - UIArt.PanelRadius;
        var rect = new GameObject("Panel", parent).AddComponent<UIRect>();
        rect.Stretch(-pad, -pad, -pad, -pad);
        var image = rect.GameObject.AddComponent<UIImage>();
        image.Sprite = art.Panel;
        image.SliceBorder = UIArt.PanelSlice;
        return image;
    }

    public static UIText Text(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlign align = TextAlign.Center)
    {
        var t = Rect(parent, name, anchor, position, size).GameObject.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Align = align;
        t.OutlineColor = TextOutline;
        t.OutlineWidth = fontSize * 0.06f;
        t.RaycastTarget = false;
        t.ShrinkToFit = true;
        return t;
    }

    /// <summary>A glossy pill button with a label and an optional icon on its left.</summary>
    public static UIButton PillButton(Transform parent, string name, Sprite pill, string label, UIIcon? icon, UIArt art, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 64f)
    {
        var image = Image(parent, name, pill, anchor, position, size);
        image.SliceBorder = UIArt.PillSlice;
        image.SliceScale = size.Y / UIArt.PillHeight;
        var button = image.GameObject.AddComponent<UIButton>();
        Looks(button);
        button.Highlight = PillRing(image.Transform, art, size);
        // Icon and label centred together on the pill, a little above its lip.
        var lip = size.Y * 0.045f;
        var content = Rect(image.Transform, "Content", Centre, new Vector2(0f, -lip), new Vector2(size.X - size.Y * 0.4f, size.Y * 0.7f));
        var row = content.GameObject.AddComponent<UILayoutGroup>();
        row.Spacing = size.Y * 0.12f;
        if (icon is { } i)
            Decor(content.Transform, "Icon", art.Icon(i), Centre, Vector2.Zero, new Vector2(size.Y * 0.5f), Color.White);
        if (label.Length > 0)
        {
            var text = Text(content.Transform, "Label", label, Centre, Vector2.Zero, new Vector2(0f, size.Y * 0.6f), fontSize, Color.White);
            text.SizeToText = true;
            text.ShrinkToFit = false;
        }
        return button;
    }

    /// <summary>The ring a hovered or focused pill-shaped control shows around itself; hidden until then.</summary>
    public static GameObject PillRing(Transform control, UIArt art, Vector2 size)
    {
        var pad = UIArt.RingPad * size.Y / UIArt.PillHeight;
        var ring = Decor(control, "Highlight", art.PillRing, Centre, Vector2.Zero, size + new Vector2(2 * pad));
        ring.SliceBorder = UIArt.RingSlice;
        ring.SliceScale = (size.Y + 2 * pad) / UIArt.RingPillHeight;
        ring.GameObject.SetActive(false);
        return ring.GameObject;
    }

    /// <summary>A glossy round button with an icon.</summary>
    public static UIButton RoundButton(Transform parent, string name, Sprite round, Sprite icon, Vector2 anchor, Vector2 position, float diameter)
    {
        var image = Image(parent, name, round, anchor, position, new Vector2(diameter));
        var button = image.GameObject.AddComponent<UIButton>();
        Looks(button);
        var ring = Decor(image.Transform, "Highlight", UIArt.Get().RoundRing, Centre, Vector2.Zero, new Vector2(diameter * (150f + 2 * UIArt.RingPad) / 150f));
        ring.GameObject.SetActive(false);
        button.Highlight = ring.GameObject;
        Decor(image.Transform, "Icon", icon, Centre, new Vector2(0f, -diameter * 0.03f), new Vector2(diameter * 0.52f));
        return button;
    }

    public static void Looks(UIButton button)
    {
        button.Normal = new UIButtonLook(ButtonNormal);
        button.Hovered = new UIButtonLook(ButtonHovered);
        button.Pressed = new UIButtonLook(ButtonPressed);
        button.Disabled = new UIButtonLook(new Color(0.5f, 0.5f, 0.58f, 0.8f));
    }

    /// <summary>
    /// A screen's root: fills the canvas, with a view component of type <typeparamref name="T"/>. A modal
    /// screen is a card on the screen stack: shown, it has the keys and its buttons take the focus.
    /// </summary>
    public static T Screen<T>(Transform canvas, string name, bool modal) where T : UIView, new()
    {
        var root = Fill(canvas, name);
        var view = root.GameObject.AddComponent<T>();
        view.IsModal = modal;
        if (modal)
            root.GameObject.AddComponent<UIFocusScope>();
        return view;
    }

    /// <summary>A dim layer over everything under the screen.</summary>
    public const string DimName = "Dim";

    public static UIImage Dim(Transform parent, UIArt art, float alpha)
    {
        // A dim darkens the whole window, past the edges of the frame the screens are laid out in.
        var rect = Fill(parent, DimName);
        rect.FillsScreen = true;
        var dim = rect.GameObject.AddComponent<UIImage>();
        dim.Sprite = art.White;
        dim.Color = new Color(0.02f, 0.02f, 0.08f, alpha);
        return dim;
    }
}
