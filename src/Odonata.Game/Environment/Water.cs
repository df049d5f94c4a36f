using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;

namespace Odonata.Game.Environment;

/// <summary>
/// The background strip "Grass": picks the world's ground, colour and weather for the level in
/// play, scrolls its fill down the screen and, in rain, flashes lightning now and then.
/// </summary>
public sealed class Water : Behaviour
{
    /// <summary>Profiles per world: 1 swamp, 2 rocks, 3 sands, 4 meadows, 5 river.</summary>
    public OutlineProfile? _ShapeMission1;
    public OutlineProfile? _ShapeMission2;
    public OutlineProfile? _ShapeMission3;
    public OutlineProfile? _ShapeMission4;
    public OutlineProfile? _ShapeMission5;

    public Color _ColorMission1 = Color.Green;
    public Color _ColorMission2 = Color.Gray;
    public Color _ColorMission3 = Color.Gray;
    public Color _ColorMission4 = Color.Gray;
    public Color _ColorMission5 = Color.Gray;

    // The sands never see rain, so they have no rain colour.
    public Color _ColorMission1Rain = Color.Green;
    public Color _ColorMission2Rain = Color.Gray;
    public Color _ColorMission4Rain = Color.Green;
    public Color _ColorMission5Rain = Color.Green;

    /// <summary>Fill texture density per world, texture pixels per world unit.</summary>
    public int _MIssion1Pix = 200;
    public int _MIssion2Pix = 200;
    public int _MIssion3Pix = 200;
    public int _MIssion4Pix = 200;
    public int _MIssion5Pix = 200;

    /// <summary>The haze overlay; its colour is set per world.</summary>
    public Image? _Smoke;

    public Color _SColorMission1 = Color.Green;
    public Color _SColorMission2 = Color.Gray;
    public Color _SColorMission3 = Color.Gray;
    public Color _SColorMission4 = Color.Gray;
    public Color _SColorMission5 = Color.Gray;

    /// <summary>The river segments' parent, shown in the river world and the menu.</summary>
    public GameObject? _River;

    /// <summary>Sunlight, shown in clear weather.</summary>
    public GameObject? _SunLIght;

    /// <summary>The haze object, shown in rain and always in the sands.</summary>
    public GameObject? _SmokeObj;

    /// <summary>Effects: 0 swamp, 1 rocks, 2 sands, 3 meadows, 4 river (clear weather), 5 rain.</summary>
    public GameObject?[] _FXParctical = new GameObject?[6];

    /// <summary>The full-screen flash the rain routine flickers.</summary>
    public GameObject? _RainFill;

    // Shape, spline and renderer are one engine component here: the outline with its control
    // points and the fill it draws.
    public ShapeRenderer? _Shape;
    public ShapeRenderer? _Spline;
    public ShapeRenderer? _Sprite;

    /// <summary>Scroll speed of the fill, units per second.</summary>
    public float _WaterSpeed = 0.1f;

    public float _StartStretch;

    public Transform? _Fill;

    public bool _Go = true;

    public AudioSource? _RainSX;

    /// <summary>Whether this mission has rain; drawn once when the scene starts.</summary>
    public bool _Rain;

    protected override void Awake()
    {
        _Fill = Transform;
        _Shape = GetComponent<ShapeRenderer>();
        _Sprite = _Shape;
        _Spline = _Shape;
        _StartStretch = _Shape?.FillDensity ?? 0f;
        _WaterSpeed = GameObject.Engine.Prefs.GetFloat(StoreKeys.Speed, 0.2f);
    }

    protected override void Start()
    {
        _RainSX = GetComponent<AudioSource>();
        if (Terrain.IsMenu(GameObject))
        {
            Look(_ColorMission5, _ShapeMission5, _SColorMission5, _MIssion5Pix);
            Show(_River, true);
        }
        else
        {
            DressForLevel(Levels.InPlay(GameObject.Engine.Prefs));
            if (_Rain) StartRoutine(Rain());
        }
        StartRoutine(WaterGo());
    }

    private void DressForLevel(int level)
    {
        if (Levels.WorldOf(level) is not { } world) return;
        if (world == World.Sands)
        {
            // The sands are always dry and hazy under their own sun.
            Look(_ColorMission3, _ShapeMission3, _SColorMission3, _MIssion3Pix);
            Show(At(2), true);
            Show(_SmokeObj, true);
            return;
        }
        _Rain = GameRandom.Range(0, 1) == 1;
        switch (world)
        {
            case World.Swamp:
                Look(_Rain ? _ColorMission1Rain : _ColorMission1, _ShapeMission1, _SColorMission1, _MIssion1Pix);
                break;
            case World.Rocks:
                Look(_Rain ? _ColorMission2Rain : _ColorMission2, _ShapeMission2, _SColorMission2, _MIssion2Pix);
                break;
            case World.Meadows:
                Look(_Rain ? _ColorMission4Rain : _ColorMission4, _ShapeMission4, _SColorMission4, _MIssion4Pix);
                break;
            default:
                Look(_Rain ? _ColorMission5Rain : _ColorMission5, _ShapeMission5, _SColorMission5, _MIssion5Pix);
                Show(_River, true);
                break;
        }
        // Each world's clear-weather effect sits at its own index.
        Show(At((int)world), !_Rain);
        Show(_SunLIght, !_Rain);
        Show(At(5), _Rain);
        Show(_SmokeObj, _Rain);
    }

    private GameObject? At(int index) => _FXParctical is { } fx && index < fx.Length ? fx[index] : null;

    private void Look(Color fill, OutlineProfile? profile, Color haze, int density)
    {
        if (_Sprite is { } sprite) sprite.FillColor = fill;
        if (_Shape is { } shape)
        {
            profile?.ApplyTo(shape);
            shape.FillDensity = density;
        }
        if (_Smoke is { } smoke) smoke.Color = haze;
    }

    private static void Show(GameObject? obj, bool visible)
    {
        if (obj.Exists()) obj!.SetActive(visible);
    }

    /// <summary>Stops every routine of the water: the fill stops flowing and the lightning ends.</summary>
    public void Stop() => StopAllRoutines();

    private IEnumerator<Wait> WaterGo()
    {
        var step = _WaterSpeed * Time.FixedDeltaTime;
        while (true)
        {
            yield return Wait.FixedStep;
            if (!_Go) yield break;
            // The outline stays where it is and the picture flows down under it: moving the
            // object and lifting the outline back every step would cut it into triangles anew.
            if (_Spline is { } spline) spline.FillOffset += new Vector2(0f, step);
        }
    }

    private IEnumerator<Wait> Rain()
    {
        while (true)
        {
            if (!Enabled) yield break;
            yield return Wait.Seconds(GameRandom.Range(10f, 25f));
            if (_RainSX is { } sound)
            {
                sound.Pitch = GameRandom.Range(0.95f, 1.1f);
                sound.Volume = GameRandom.Range(0.3f, 0.6f);
                sound.Play();
            }
            // Softened flashes make the flicker one steady glow over the same time.
            var soft = Core.AssistState.Of(GameObject.Engine).SoftFlash;
            var flickers = GameRandom.Range(3, 6);
            for (var i = 0; i < flickers; i++)
            {
                Show(_RainFill, true);
                yield return Wait.Seconds(GameRandom.Range(0.03f, 0.07f));
                if (!soft || i == flickers - 1) Show(_RainFill, false);
                yield return Wait.Seconds(GameRandom.Range(0.03f, 0.07f));
            }
        }
    }
}
