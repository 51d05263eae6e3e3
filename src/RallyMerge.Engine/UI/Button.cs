using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;

namespace RallyMerge.Engine.UI;

/// <summary>
/// A pressable control. <see cref="onClick"/> runs on a press and a release over the button while it
/// is <see cref="interactable"/>. The pointer handlers are virtual so that a derived button can add its
/// own effect after the toolkit's handling. The target graphic is tinted by the state
/// (normal, highlighted, pressed, disabled). A non-interactable button still blocks the pointer.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    private bool _interactable = true;

    public UIEvent onClick = new();

    /// <summary>The graphic tinted by the state; the graphic on the same object when left empty.</summary>
    public Graphic? targetGraphic;

    public Color normalColor = Color.white;
    public Color highlightedColor = new(0.96f, 0.96f, 0.96f);
    public Color pressedColor = new(0.78f, 0.78f, 0.78f);
    public Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyTint();
        }
    }

    public bool isPointerInside { get; private set; }

    public bool isPointerDown { get; private set; }

    /// <summary>The state the tint shows.</summary>
    public Color currentTint => !_interactable ? disabledColor
        : isPointerDown && isPointerInside ? pressedColor
        : isPointerInside ? highlightedColor
        : normalColor;

    protected internal override void Awake() => ApplyTint();

    protected internal override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        isPointerDown = true;
        ApplyTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ApplyTint();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !_interactable)
            return;
        onClick.Invoke();
    }

    private void ApplyTint()
    {
        var g = EngineObject.Alive(targetGraphic) ? targetGraphic : gameObjectField?.GetComponent<Graphic>();
        if (g is not null)
            g.tint = currentTint;
    }
}
