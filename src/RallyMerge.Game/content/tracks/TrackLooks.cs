using System.Numerics;
using RallyMerge.Engine.Core;
using RallyMerge.Engine.Rendering;
using RallyMerge.Engine.UI;
using RallyMerge.Game.Runner;

namespace RallyMerge.Game.Content;

/// <summary>The track's colours and the markers of its zones, the jump effect and the start hint.</summary>
public static class TrackLooks
{
    public readonly record struct Surface(Color surface, Color stripe, Color kerb);

    private static readonly Surface Road = new(Color.FromHex("#9AA3B5"), Color.FromHex("#E8ECF4"), Color.FromHex("#F2F2F2"));
    private static readonly Surface Pad = new(Color.FromHex("#F5B82E"), Color.FromHex("#FFF1C2"), Color.FromHex("#C98A0A"));
    private static readonly Surface Belt = new(Color.FromHex("#6B7280"), Color.FromHex("#F59E0B"), Color.FromHex("#374151"));
    private static readonly Surface Slide = new(Color.FromHex("#44C7F2"), Color.FromHex("#C9F1FF"), Color.FromHex("#1C8DB8"));

    public static Surface For(string look) => look switch
    {
        "pad" => Pad,
        "belt" => Belt,
        "slide" => Slide,
        _ => Road,
    };

    /// <summary>Where the crowd must steer is painted on the ground: jump ramps gold with arrows, slide mouths blue.</summary>
    public static void ZoneMarker(TrackZone z, Transform zone)
    {
        var w = z.size[0];
        var d = z.size[2];
        switch (z.tag)
        {
            case "trigger_jump_up":
                Primitives.Part("ramp", zone, PrimitiveMesh.Box, Color.FromHex("#FFC83D"), new Vector3(0f, 0.03f, 0f), new Vector3(w, 0.06f, d));
                for (var k = -1; k <= 1; k++)
                    Primitives.Part("arrow", zone, PrimitiveMesh.Box, Color.FromHex("#B45309"), new Vector3(k * w / 3f, 0.07f, 0f), new Vector3(0.35f, 0.04f, d * 0.7f), new Vector3(0f, 0f, 0f));
                break;
            case "start_slide":
                Primitives.Part("mouth", zone, PrimitiveMesh.Box, Color.FromHex("#1C8DB8"), new Vector3(0f, 0.03f, 0f), new Vector3(w, 0.06f, d));
                break;
        }
    }

    /// <summary>Streaks under the crowd while it is in the air or on a slide.</summary>
    public static GameObject FlyFx(Transform crowd)
    {
        var fx = new GameObject("fly_fx", crowd);
        fx.transform.localPosition = new Vector3(0f, 0.1f, -1.2f);
        foreach (var x in new[] { -0.9f, 0f, 0.9f })
            Primitives.Part("streak", fx.transform, PrimitiveMesh.Box, new Color(1f, 1f, 1f, 1f), new Vector3(x, 0f, 0f), new Vector3(0.08f, 0.04f, 1.6f));
        fx.SetActive(false);
        return fx;
    }

    /// <summary>The member count over the crowd: a dark pill with the number in white.</summary>
    public static void CountBadge(PlayerMovement crowd)
    {
        var go = new GameObject("crowd_badge", crowd.transform);
        go.transform.localScale = new Vector3(0.008f);
        go.transform.localEulerAngles = new Vector3(20f, 0f, 0f);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(120f, 72f);
        UiKit.Panel("pill", go.transform, new Color(0.08f, 0.1f, 0.2f, 0.75f), 36f).Fill();
        var text = UiKit.Label("count", go.transform, "1", 56, Color.white).Fill();
        var badge = go.AddComponent<CrowdBadge>();
        badge.crowd = crowd;
        badge.label = text;
    }

    /// <summary>The start hint over the bottom of the screen, hidden when the run starts.</summary>
    public static GameObject StartHint(Transform level)
    {
        var canvas = UiKit.Canvas("runner_hint", sortingOrder: 1, parent: level);
        var back = UiKit.Panel("back", canvas.transform, new Color(0.08f, 0.1f, 0.16f, 0.55f), 40f).At(0.5f, 0f, 760f, 220f, 0f, 420f);
        var title = UiKit.Label("tap", back.transform, "TAP TO RUN", 88, Color.white).At(0.5f, 1f, 740f, 110f, 0f, -20f);
        title.effect = TextEffect.Outline;
        title.effectColor = UiKit.Ink;
        UiKit.Label("drag", back.transform, "hold and drag to steer", 52, UiKit.Cream).At(0.5f, 0f, 740f, 70f, 0f, 15f);
        return canvas.gameObject;
    }
}
