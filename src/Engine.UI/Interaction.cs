using System.Numerics;

namespace Engine.UI;

/// <summary>What the pointer did, handed to pointer handlers. Positions are screen pixels, origin bottom left.</summary>
public sealed class PointerEventData
{
    public int pointerId;
    public Vector2 position;
    public Vector2 pressPosition;
    /// <summary>The object that took the press.</summary>
    public SceneObject? pointerPress;
    /// <summary>The graphic under the pointer when the event was raised.</summary>
    public Graphic? hitGraphic;
    public int clickCount = 1;
}

/// <summary>Runs on a click (press and release over the same object), beside a button's own click.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>Runs when the pointer goes down over the object.</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>Runs when the pointer that went down over the object comes up, wherever it is.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>
/// A list of listeners called in the order they were added. Removal is by delegate identity (the same
/// method on the same target), so a handler added in an enable step can be removed in the disable step.
/// A listener that throws is logged and the others still run.
/// </summary>
public class ClickEvent
{
    private readonly List<Action> _listeners = new(2);

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    /// <summary>Removes every registration of this delegate (same method, same target).</summary>
    public void RemoveListener(Action listener)
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
            if (_listeners[i].Equals(listener)) _listeners.RemoveAt(i);
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        if (_listeners.Count == 0) return;
        // a listener may add or remove listeners; run the set as it was at the click
        var snapshot = _listeners.Count == 1 ? null : _listeners.ToArray();
        if (snapshot is null)
        {
            var only = _listeners[0];
            try { only(); } catch (Exception ex) { Log.Exception(ex); }
            return;
        }
        foreach (var l in snapshot)
        {
            try { l(); } catch (Exception ex) { Log.Exception(ex); }
        }
    }
}

/// <summary>A listener list with one argument.</summary>
public class ValueEvent<T>
{
    private readonly List<Action<T>> _listeners = new(1);
    public void AddListener(Action<T> l) => _listeners.Add(l);
    public void RemoveListener(Action<T> l)
    {
        for (int i = _listeners.Count - 1; i >= 0; i--)
            if (_listeners[i].Equals(l)) { _listeners.RemoveAt(i); return; }
    }
    public void RemoveAllListeners() => _listeners.Clear();
    public void Invoke(T value)
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); } catch (Exception ex) { Log.Exception(ex); }
        }
    }
}

/// <summary>
/// A clickable control. A click is a press and a release over the same button; a button that is not
/// interactable (itself or through a canvas group) ignores the click but still takes the pointer, so
/// nothing beneath it is clicked either. Its <see cref="targetGraphic"/> is dimmed while it is disabled
/// and darkened while pressed.
/// </summary>
public class Button : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public readonly ClickEvent onClick = new();
    public bool interactable = true;
    public Graphic? targetGraphic;

    /// <summary>True between a press on this button and the release.</summary>
    public bool IsPressed { get; private set; }

    protected internal override void OnCreate()
    {
        targetGraphic ??= sceneObject.GetComponent<Graphic>();
    }

    protected internal override void OnDisabled() => IsPressed = false;

    /// <summary>Interactable itself and under interactable groups only.</summary>
    public bool IsInteractable() => interactable && CanvasGroup.AllowsInteraction(sceneObject);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData) { if (IsInteractable()) IsPressed = true; }
    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    /// <summary>The tint the UI layer multiplies into the target graphic.</summary>
    public Color CurrentTint => !IsInteractable() ? new Color(0.78f, 0.78f, 0.78f, 0.5f)
        : IsPressed ? new Color(0.78f, 0.78f, 0.78f, 1f) : Color.White;
}

/// <summary>
/// A one-line text field: a click focuses it, typed characters (<see cref="Input.TypedText"/>) are added
/// while it has focus, Backspace removes the last one, Enter or a click elsewhere ends the edit.
/// <see cref="contentType"/> filters what may be typed.
/// </summary>
public class InputField : Behaviour, IPointerClickHandler
{
    public const int Standard = 0;
    public const int IntegerNumber = 2;
    public const int DecimalNumber = 3;
    public const int Alphanumeric = 4;

    private string _text = "";
    public Text? textComponent;
    public Graphic? placeholder;
    public int characterLimit;
    public int contentType = Standard;
    public bool interactable = true;
    public readonly ValueEvent<string> onValueChanged = new();
    public readonly ValueEvent<string> onEndEdit = new();

    public bool isFocused { get; private set; }

    /// <summary>Whether the blinking caret shows now (focused, on for half of each second of real time).</summary>
    public bool CaretVisible => isFocused && (Runtime.Current.RealTime % 1.0) < 0.5;

    public string text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (characterLimit > 0 && v.Length > characterLimit) v = v[..characterLimit];
            if (v == _text) return;
            _text = v;
            Refresh();
            onValueChanged.Invoke(_text);
        }
    }

    protected internal override void OnCreate()
    {
        textComponent ??= sceneObject.GetComponentInChildren<Text>(true);
        Refresh();
    }

    protected internal override void OnDisabled()
    {
        if (isFocused) Blur();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable || !CanvasGroup.AllowsInteraction(sceneObject)) return;
        Focus();
    }

    public void Focus()
    {
        var sys = Runtime.Current.GetSystem<UiSystem>();
        var other = sys.focusedField;
        if (other is not null && !ReferenceEquals(other, this) && other.isFocused) other.Blur();
        sys.focusedField = this;
        isFocused = true;
    }

    /// <summary>Ends the edit (Enter, a click elsewhere, the field hidden).</summary>
    public void Blur()
    {
        if (!isFocused) return;
        isFocused = false;
        var sys = UiSystem.FindCurrent();
        if (sys is not null && ReferenceEquals(sys.focusedField, this)) sys.focusedField = null;
        onEndEdit.Invoke(_text);
    }

    /// <summary>The pointer went down somewhere else: lose the focus.</summary>
    internal static void PressedElsewhere(UiSystem sys, SceneObject? target)
    {
        var f = sys.focusedField;
        if (f is null || !f.isFocused) return;
        if (target is not null && target.transform.IsChildOf(f.transform)) return;
        f.Blur();
    }

    protected internal override void OnUpdate()
    {
        if (!isFocused) return;
        var input = Runtime.Current.Input;
        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0) text = _text[..^1];
        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            var s = _text;
            foreach (var c in typed)
            {
                if (c == '\b') { if (s.Length > 0) s = s[..^1]; continue; }
                if (c == '\r' || c == '\n') continue;
                if (characterLimit > 0 && s.Length >= characterLimit) break;
                if (!Accepts(c, s)) continue;
                s += c;
            }
            text = s;
        }
        if (input.GetKeyDown(Key.Enter)) Blur();
    }

    private bool Accepts(char c, string before) => contentType switch
    {
        IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && before.Length == 0),
        DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && before.Length == 0) || (c == '.' && !before.Contains('.')),
        Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => !char.IsControl(c),
    };

    private void Refresh()
    {
        if (textComponent is not null) textComponent.text = _text;
        if (placeholder is not null && placeholder.HasOwner) placeholder.sceneObject.SetActive(_text.Length == 0);
    }
}

