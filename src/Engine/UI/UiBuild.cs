using System.Numerics;

namespace Engine;

/// <summary>
/// Shorthands for building widget trees in scene code and templates. Every object made here gets its UiRect
/// first; place it afterwards with UiRect.Place / Stretch.
/// </summary>
public static class UiBuild
{
    /// <summary>A root object with a canvas (1280 × 720 reference) in the active scene.</summary>
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<UiRect>();
        var c = new Canvas { SortOrder = sortOrder };
        return obj.AddComponent(c);
    }

    /// <summary>An empty child with a rectangle (a container or a layout node).</summary>
    public static UiRect Rect(SceneObject parent, string name)
    {
        var obj = parent.CreateChild(name);
        return obj.AddComponent<UiRect>();
    }

    public static UiRect Rect(Component parent, string name) => Rect(parent.Owner, name);

    /// <summary>A child box filling its parent, in a colour.</summary>
    public static UiImage Panel(SceneObject parent, string name, Color4 color, float cornerRadius = 0f)
    {
        var r = Rect(parent, name).Stretch();
        return r.Owner.AddComponent(new UiImage { Color = color, CornerRadius = cornerRadius });
    }

    public static UiImage Image(SceneObject parent, string name, Color4 color, Texture? texture = null)
    {
        var r = Rect(parent, name);
        return r.Owner.AddComponent(new UiImage { Color = color, Texture = texture });
    }

    public static UiText Text(SceneObject parent, string name, string text, float size = 24f,
        TextAlign align = TextAlign.TopLeft, Color4? color = null)
    {
        var r = Rect(parent, name);
        return r.Owner.AddComponent(new UiText { Text = text, FontSize = size, Alignment = align, Color = color ?? Color4.White });
    }

    /// <summary>A rounded button with a centred label in a child named "Text".</summary>
    public static UiButton Button(SceneObject parent, string name, string label, Color4? color = null,
        float fontSize = 24f, Color4? labelColor = null)
    {
        var r = Rect(parent, name);
        r.Size = new Vector2(200f, 56f);
        r.Owner.AddComponent(new UiImage { Color = color ?? new Color4(0.2f, 0.45f, 0.9f), CornerRadius = 10f });
        var button = r.Owner.AddComponent<UiButton>();
        var text = Text(r.Owner, "Text", label, fontSize, TextAlign.Center, labelColor ?? Color4.White);
        text.Rect.Stretch(8f, 4f, 8f, 4f);
        return button;
    }

    public static UiInputField InputField(SceneObject parent, string name, string placeholder = "", float fontSize = 24f)
    {
        var r = Rect(parent, name);
        r.Size = new Vector2(320f, 52f);
        return r.Owner.AddComponent(new UiInputField { Placeholder = placeholder, FontSize = fontSize });
    }

    /// <summary>A clipped vertical list; rows go under the returned content, stacked by its VerticalLayout.</summary>
    public static ScrollList ScrollList(SceneObject parent, string name, out UiRect content, float spacing = 8f,
        Color4? background = null)
    {
        var r = Rect(parent, name);
        r.Size = new Vector2(400f, 300f);
        if (background is { } bg) r.Owner.AddComponent(new UiImage { Color = bg });
        var list = r.Owner.AddComponent<ScrollList>();
        content = Rect(r.Owner, "Content");
        content.Owner.AddComponent(new VerticalLayout { Spacing = spacing, Padding = UiPadding.All(spacing) });
        list.Content = content;
        return list;
    }

    public static ColorPicker ColorPicker(SceneObject parent, string name)
    {
        var r = Rect(parent, name);
        r.Size = new Vector2(460f, 240f);
        return r.Owner.AddComponent(new ColorPicker());
    }

    public static VirtualJoystick Joystick(SceneObject parent, string name, float size = 220f)
    {
        var r = Rect(parent, name);
        r.Size = new Vector2(size, size);
        return r.Owner.AddComponent(new VirtualJoystick());
    }
}
