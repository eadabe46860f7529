namespace Engine.UI;

// Skeleton of the widgets the game's behaviours use; the UI toolkit fills in layout and routing.

/// <summary>A text label.</summary>
public class Text : Component
{
    public string text = "";
    public int fontSize = 28;
    public Color4 color = Color4.White;
}

/// <summary>A picture with a colour and a fill amount (0..1).</summary>
public class Image : Component
{
    public string? sprite;
    public Color4 color = Color4.White;
    public float fillAmount = 1f;
}

/// <summary>A slider whose value runs 0..1.</summary>
public class Slider : Component
{
    [NonSerialized] private float _value;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }
}

/// <summary>A button with click listeners and press/release events for hold-type controls.</summary>
public class Button : Component
{
    public bool interactable = true;

    public event Action? Clicked;
    public event Action? Pressed;
    public event Action? Released;

    public void Click() { if (interactable) Clicked?.Invoke(); }
    public void Press() { if (interactable) Pressed?.Invoke(); }
    public void Release() { if (interactable) Released?.Invoke(); }
}

/// <summary>Alpha, input and raycast switch of a panel and everything under it.</summary>
public class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
}
