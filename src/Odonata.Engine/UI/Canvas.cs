using System.Numerics;
using Odonata.Engine.Rendering;

namespace Odonata.Engine.UI;

public enum RenderMode : byte
{
    /// <summary>Over the picture, in canvas pixels: menus.</summary>
    ScreenSpace,

    /// <summary>Laid over the main camera's view and moved with it, so each element has a world position: the mission HUD.</summary>
    CameraSpace,
}

/// <summary>
/// The root of an interface: a 1080 × 1920 rectangle of canvas units that covers the picture.
/// Canvases draw over the world, lower <see cref="SortingOrder"/> first, then in creation order.
/// A screen-space root sits at (540, 960), so its elements' positions are canvas units from the
/// bottom left; a camera-space root follows the main camera at a scale of view width / 1080, so its
/// elements' positions are world positions. A canvas belongs on a root object; one placed below
/// another canvas is left out of that canvas and drawn on its own, as a root would be.
/// </summary>
public sealed class Canvas : Behaviour
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private RenderMode _renderMode;
    private RectTransform? _rect;

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            _renderMode = value;
            Place();
        }
    }

    public int SortingOrder { get; set; }

    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || _rect.IsDestroyed)
            {
                _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
                _rect.DrivenByCanvas = true;
            }
            return _rect;
        }
    }

    /// <summary>The world point a reference-canvas pixel (origin top left) maps to on this canvas.</summary>
    public Vector3 CanvasToWorldPoint(Vector2 canvasPoint)
    {
        var local = UIMath.LayerToRoot(canvasPoint);
        return Transform.TransformPoint(new Vector3(local, 0f));
    }

    protected override void Awake()
    {
        _ = RectTransform;
        Place();
    }

    protected override void LateUpdate() => Place();

    /// <summary>Puts the root where its mode wants it; setting unchanged values costs nothing.</summary>
    internal void Place()
    {
        if (GameObject is null) return;
        var t = Transform;
        if (_renderMode == RenderMode.ScreenSpace)
        {
            t.Position = new Vector3(UIMath.HalfWidth, UIMath.HalfHeight, 0f);
            t.Rotation = Quaternion.Identity;
            t.LocalScale = Vector3.One;
            return;
        }
        var camera = GameObject.Engine.FindSystem<RenderSystem>()?.MainCamera;
        if (camera is null) return;
        var c = camera.Transform.Position;
        var k = camera.ViewWidth / ReferenceWidth;
        t.Position = new Vector3(c.X, c.Y, 0f);
        t.Rotation = Quaternion.Identity;
        t.LocalScale = new Vector3(k, k, 1f);
    }

    internal override void EngineEnable()
    {
        Place();
        GameObject.Engine.GetSystem<UISystem>().AddCanvas(this);
    }

    internal override void EngineDisable() => GameObject.Engine.FindSystem<UISystem>()?.RemoveCanvas(this);
}

/// <summary>
/// Fades and gates a whole subtree: <see cref="Alpha"/> multiplies the opacity of every graphic below,
/// <see cref="Interactable"/> off disables every control below, <see cref="BlocksRaycasts"/> off lets
/// the pointer through everything below.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(float.IsFinite(value) ? value : 1f);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Starts afresh here: groups above have no say below this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>False when an enabled group on the object or above it turns interaction off.</summary>
    internal static bool AllowsInteraction(GameObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            var stop = false;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) return true;
        }
        return true;
    }
}
