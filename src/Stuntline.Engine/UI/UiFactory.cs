using System.Numerics;
using Stuntline.Engine.Core;
using Stuntline.Engine.Rendering;
using Stuntline.Engine.Scenes;

namespace Stuntline.Engine.UI;

/// <summary>
/// Builders for the usual widgets, as a layout editor would make them. Each returns the new object's
/// main component; its rectangle defaults to a fixed size at the parent's centre.
/// </summary>
public static class UiFactory
{
    /// <summary>A root canvas scaling from <paramref name="referenceResolution"/> (1920×1080 when not given).</summary>
    public static Canvas CreateCanvas(this Scene scene, string name, Vector2? referenceResolution = null, int sortOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var go = scene.CreateObject(name);
        var canvas = go.AddComponent<Canvas>();
        if (referenceResolution is { } r) canvas.ReferenceResolution = r;
        canvas.SortOrder = sortOrder;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>This object's rectangle, added when missing.</summary>
    public static UiRect Ui(this GameObject go) => go.GetComponent<UiRect>() ?? go.AddComponent<UiRect>();

    /// <summary>A child object with a rectangle and nothing else (a group or a container).</summary>
    public static UiRect CreateUiChild(this GameObject parent, string name)
    {
        var go = parent.CreateChild(name);
        return go.AddComponent<UiRect>();
    }

    public static UiRect CreateUiChild(this Component parent, string name) => parent.GameObject.CreateUiChild(name);

    /// <summary>A plain-colour panel that fills its parent and blocks the pointer to what lies below.</summary>
    public static UiImage CreatePanel(this GameObject parent, string name, Color color, float cornerRadius = 0)
    {
        var rect = parent.CreateUiChild(name).Stretch();
        var image = rect.GameObject.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static UiImage CreatePanel(this Component parent, string name, Color color, float cornerRadius = 0) =>
        parent.GameObject.CreatePanel(name, color, cornerRadius);

    public static UiImage CreateImage(this GameObject parent, string name, Sprite? sprite = null, Color? color = null, Vector2? size = null)
    {
        var rect = parent.CreateUiChild(name);
        rect.SizeDelta = size ?? (sprite != null && sprite.Size != Vector2.Zero ? sprite.Size : new Vector2(100, 100));
        var image = rect.GameObject.AddComponent<UiImage>();
        image.Sprite = sprite;
        image.Color = color ?? Color.White;
        return image;
    }

    public static UiImage CreateImage(this Component parent, string name, Sprite? sprite = null, Color? color = null, Vector2? size = null) =>
        parent.GameObject.CreateImage(name, sprite, color, size);

    public static UiText CreateText(this GameObject parent, string name, string text, float fontSize = 32, Color? color = null, Vector2? size = null)
    {
        var rect = parent.CreateUiChild(name);
        rect.SizeDelta = size ?? new Vector2(400, fontSize * 1.5f);
        var label = rect.GameObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color ?? Color.White;
        return label;
    }

    public static UiText CreateText(this Component parent, string name, string text, float fontSize = 32, Color? color = null, Vector2? size = null) =>
        parent.GameObject.CreateText(name, text, fontSize, color, size);

    /// <summary>A button with a background image and a centred label (child "Text"); <paramref name="onClick"/> is added as a listener.</summary>
    public static UiButton CreateButton(this GameObject parent, string name, string label, Action? onClick = null, Vector2? size = null, Color? color = null, float fontSize = 36)
    {
        var rect = parent.CreateUiChild(name);
        rect.SizeDelta = size ?? new Vector2(320, 90);
        var go = rect.GameObject;
        var image = go.AddComponent<UiImage>();
        image.Color = color ?? new Color(0.16f, 0.45f, 0.85f);
        image.CornerRadius = 12;
        var button = go.AddComponent<UiButton>();
        button.TargetGraphic = image;
        var text = go.CreateText("Text", label, fontSize);
        text.GameObject.Ui().Stretch(8, 4, 8, 4);
        if (onClick != null) button.OnClick.AddListener(onClick);
        return button;
    }

    public static UiButton CreateButton(this Component parent, string name, string label, Action? onClick = null, Vector2? size = null, Color? color = null, float fontSize = 36) =>
        parent.GameObject.CreateButton(name, label, onClick, size, color, fontSize);

    /// <summary>A text box with a background, a "Text" label and a "Placeholder" label, clipped to the box.</summary>
    public static UiInputField CreateInputField(this GameObject parent, string name, string placeholder = "", int characterLimit = 0, Vector2? size = null, float fontSize = 32)
    {
        var rect = parent.CreateUiChild(name);
        rect.SizeDelta = size ?? new Vector2(480, 80);
        var go = rect.GameObject;
        var bg = go.AddComponent<UiImage>();
        bg.Color = new Color(0.95f, 0.95f, 0.95f);
        bg.CornerRadius = 8;
        go.AddComponent<UiRectMask>();
        var field = go.AddComponent<UiInputField>();
        field.TargetGraphic = bg;
        field.CharacterLimit = characterLimit;

        var hint = go.CreateText("Placeholder", placeholder, fontSize, new Color(0.45f, 0.45f, 0.45f));
        hint.GameObject.Ui().Stretch(16, 4, 16, 4);
        hint.Alignment = TextAlignment.MiddleLeft;
        hint.Wrap = false;
        var text = go.CreateText("Text", "", fontSize, new Color(0.1f, 0.1f, 0.1f));
        text.GameObject.Ui().Stretch(16, 4, 16, 4);
        text.Alignment = TextAlignment.MiddleLeft;
        text.Wrap = false;

        field.TextComponent = text;
        field.Placeholder = hint;
        return field;
    }

    public static UiInputField CreateInputField(this Component parent, string name, string placeholder = "", int characterLimit = 0, Vector2? size = null, float fontSize = 32) =>
        parent.GameObject.CreateInputField(name, placeholder, characterLimit, size, fontSize);

    /// <summary>
    /// A scroll view: this object is the clipping viewport, its child "Content" holds the items. The
    /// content starts with the viewport's size, anchored at the top-left; grow its size delta to fit the items.
    /// </summary>
    public static UiScrollView CreateScrollView(this GameObject parent, string name, Vector2 size, bool horizontal, bool vertical)
    {
        var rect = parent.CreateUiChild(name);
        rect.SizeDelta = size;
        var go = rect.GameObject;
        var bg = go.AddComponent<UiImage>();
        bg.Color = new Color(0, 0, 0, 0.25f);
        go.AddComponent<UiRectMask>();
        var content = go.CreateUiChild("Content");
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = size;
        var view = go.AddComponent<UiScrollView>();
        view.Viewport = rect;
        view.Content = content;
        view.Horizontal = horizontal;
        view.Vertical = vertical;
        return view;
    }

    public static UiScrollView CreateScrollView(this Component parent, string name, Vector2 size, bool horizontal, bool vertical) =>
        parent.GameObject.CreateScrollView(name, size, horizontal, vertical);

    /// <summary>A toggle: a box with a check mark ("Checkmark") and a label to its right.</summary>
    public static UiToggle CreateToggle(this GameObject parent, string name, string label, bool isOn = false, float fontSize = 32)
    {
        var rect = parent.CreateUiChild(name);
        rect.SizeDelta = new Vector2(360, 60);
        var go = rect.GameObject;
        var box = go.CreateImage("Box", color: new Color(0.95f, 0.95f, 0.95f), size: new Vector2(48, 48));
        box.GameObject.Ui().Set(new Vector2(0, 0.5f), new Vector2(48, 48));
        var check = box.GameObject.CreateImage("Checkmark", color: new Color(0.1f, 0.6f, 0.2f), size: new Vector2(32, 32));
        var text = go.CreateText("Label", label, fontSize);
        text.GameObject.Ui().Stretch(60, 0, 0, 0);
        text.Alignment = TextAlignment.MiddleLeft;
        var toggle = go.AddComponent<UiToggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.SetIsOnWithoutNotify(isOn);
        // The row itself catches the pointer, so clicking the label toggles too.
        var hit = go.AddComponent<UiImage>();
        hit.Color = Color.Clear;
        return toggle;
    }

    public static UiToggle CreateToggle(this Component parent, string name, string label, bool isOn = false, float fontSize = 32) =>
        parent.GameObject.CreateToggle(name, label, isOn, fontSize);
}
