using System.Numerics;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Progression;

/// <summary>
/// A button that shrinks a little while pressed or hovered and bounces back when let go. The scene may
/// bind handlers to the four pointer events; they run after the button's own handling.
/// </summary>
public class ButtonEffectLogic : Button
{
    public const float PressedScale = 0.9f;
    public const float EffectSeconds = 0.1f;

    public bool hasEffect = true;
    public UIEvent onEnter = new();
    public UIEvent onDown = new();
    public UIEvent onExit = new();
    public UIEvent onUp = new();

    private Vector3 initScale = Vector3.One;

    protected override void Awake()
    {
        base.Awake();
        initScale = transform.localScale;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        onDown.Invoke();
        EffectDown();
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        base.OnPointerEnter(eventData);
        onEnter.Invoke();
        EffectDown();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        onUp.Invoke();
        EffectUp();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        onExit.Invoke();
        EffectUp();
    }

    public void EffectDown()
    {
        if (!hasEffect)
            return;
        // A quick press and release: the shrink must not finish after the release and leave it small.
        transform.KillTweens();
        transform.localScale = initScale;
        transform.TweenScale(initScale * PressedScale, EffectSeconds).WithEase(Ease.InBounce);
    }

    public void EffectUp()
    {
        if (!hasEffect)
            return;
        transform.KillTweens();
        transform.localScale = initScale;
        transform.TweenScale(initScale, EffectSeconds).WithEase(Ease.OutBounce);
    }
}
