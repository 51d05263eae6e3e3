using System.Collections;
using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Physics;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.Routines;
using RallyMerge.Engine.Tweens;
using RallyMerge.Engine.UI;

namespace RallyMerge.Game.Content;

/// <summary>A button that shrinks while held and springs back when let go.</summary>
public sealed class PressButton : Button
{
    public float pressedScale = 0.86f;
    public float pressSeconds = 0.08f;
    public float releaseSeconds = 0.5f;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!interactable)
            return;
        transform.KillTweens();
        transform.TweenScale(pressedScale, pressSeconds).WithEase(Ease.OutQuad);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        transform.KillTweens();
        transform.TweenScale(1f, releaseSeconds).WithEase(Ease.OutElastic);
    }
}

/// <summary>
/// Lifts its rigid body to a height and lets gravity drop it onto the ground, over and over; a puff of
/// dust where it lands.
/// </summary>
public sealed class FallLoop : Behaviour
{
    public float height = 6f;
    public float cycleSeconds = 2.2f;
    public ParticleBurst? dust;

    private Vector3 _ground;

    protected override void Start()
    {
        _ground = transform.position;
        StartCoroutine(IEFall());
    }

    private IEnumerator IEFall()
    {
        while (true)
        {
            transform.position = _ground + new Vector3(0f, height, 0f);
            if (GetComponent<Rigidbody>() is { } body)
                body.velocity = Vector3.Zero;
            yield return new WaitForSeconds(cycleSeconds);
        }
    }

    protected override void OnCollisionEnter(Collision collision) => dust?.Play();
}

/// <summary>A tap on this object's collider gives its renderer the next colour of a palette.</summary>
public sealed class TapRecolour : Behaviour
{
    public Color[] palette = [Color.white];
    public int taps;

    protected override void OnMouseUpAsButton()
    {
        taps++;
        if (GetComponent<MeshRenderer>() is { } r && palette.Length > 0)
            r.color = palette[taps % palette.Length];
    }
}

/// <summary>Keeps an interface rectangle over a point of the 3D world as the camera sees it.</summary>
public sealed class FollowOnScreen : Behaviour
{
    public Transform? target;
    public Vector3 offset;

    protected override void LateUpdate()
    {
        if (!EngineObject.Alive(target) || World.rendering.mainCamera is not { } cam)
            return;
        var rt = GetComponent<RectTransform>();
        var canvas = gameObject.GetComponentInParent<Canvas>();
        if (rt is null || canvas is null)
            return;
        var p = cam.WorldToScreenPoint(target!.position + offset);
        var s = canvas.scaleFactor;
        // Screen pixels (y down) to the root rectangle's units (y up, origin bottom left).
        if (rt.anchorMin != Vector2.Zero || rt.anchorMax != Vector2.Zero || rt.pivot != new Vector2(0.5f, 0.5f))
            rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), rt.sizeDelta, Vector2.Zero);
        rt.anchoredPosition = new Vector2(p.X / s, (World.app.screenHeight - p.Y) / s);
    }
}

/// <summary>Writes a fill amount as a percentage into a label, only when the whole number changes.</summary>
public sealed class FillReadout : Behaviour
{
    public Image? image;
    public Text? label;
    public string prefix = "Fill ";
    private int _shown = -1;

    protected override void LateUpdate()
    {
        if (image is null || label is null)
            return;
        var percent = (int)MathF.Round(image.fillAmount * 100f);
        if (percent == _shown)
            return;
        _shown = percent;
        label.text = prefix + percent + "%";
    }
}
