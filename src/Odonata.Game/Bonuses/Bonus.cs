using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Audio;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Game.Core;

namespace Odonata.Game.Bonuses;

/// <summary>
/// A bonus pod drifting down the sky. Flying into it does nothing: three hits by the hero's shots
/// open it, hand its kind to the mission controller and burst it in the kind's own effect. Each hit
/// shows as a crack in its shell.
/// </summary>
public sealed class Bonus : Behaviour
{
    public const int Hits = 3;

    public string _BonusName = "";
    public LivesAndBonuses? _Bonuses;
    public Template? _Explode;
    public int _Live = Hits;

    /// <summary>The pod's look, one per kind; its cracks, one per hit taken.</summary>
    public SpriteRenderer? _Pod;
    public SpriteRenderer? _Cracks;
    public IReadOnlyList<Sprite>? _CrackSprites;

    /// <summary>The burst template of each kind.</summary>
    public static string? BurstOf(string name) => name switch
    {
        "WeaponX2" => ResourcePaths.Exp.ExpBonusX2,
        "WeaponAngle" => ResourcePaths.Exp.ExpW2,
        "MonetSimple" => ResourcePaths.Exp.ExpMonet5,
        "MonetBig" => ResourcePaths.Exp.ExpMonet50,
        "Lives" => ResourcePaths.Exp.ExpLives,
        _ => null,
    };

    /// <summary>The pod picture of each kind.</summary>
    public static string PictureOf(string name) => "Objects/Bonus/" + name;

    protected override void Start()
    {
        _Bonuses = GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<LivesAndBonuses>();
        _Spark = Templates.Load(ResourcePaths.Exp.ExpBullet);
    }

    private Template? _Spark;

    /// <summary>Gives a fresh bonus its kind.</summary>
    public void SetName(string name)
    {
        _BonusName = name;
        if (BurstOf(name) is { } burst) _Explode = Templates.Load(burst);
        if (_Pod is not null && GameObject.Engine.Templates.LoadAsset<IReadOnlyList<Sprite>>(PictureOf(name) + Content.Art.ArtLibrary.FramesSuffix) is { Count: > 0 } frames)
        {
            _Pod.Sprite = frames[0];
            if (GetComponent<Pulse>() is { } pulse) pulse.Frames = frames;
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var obj = other.GameObject;
        if (obj.IsDestroyed || obj.Tag != Tags.Bullet || _Live <= 0) return;
        _Live--;
        if (_Live > 0)
        {
            ShowCracks();
            if (_Spark is not null) GameObject.Instantiate(_Spark, obj.Transform.Position, Quaternion.Identity);
            GetComponent<AudioSource>()?.Play();
            return;
        }
        _Bonuses ??= GameObject.Find(ObjectNames.Dragonfly)?.GetComponent<LivesAndBonuses>();
        _Bonuses?.Bonus(_BonusName);
        if (_Explode is not null) GameObject.Instantiate(_Explode, Transform.Position, Quaternion.Identity);
        GameObject.Destroy(GameObject);
    }

    private void ShowCracks()
    {
        if (_Cracks is null || _CrackSprites is null) return;
        var taken = Hits - _Live;
        _Cracks.Enabled = taken > 0;
        if (taken > 0) _Cracks.Sprite = _CrackSprites[Math.Min(taken, _CrackSprites.Count) - 1];
        if (_Pod is not null)
        {
            // A warm wink on each hit.
            _Pod.Color = new Color(1f, 0.78f, 0.5f, 1f);
            CancelInvoke(nameof(EndFlash));
            Invoke(nameof(EndFlash), 0.06f);
        }
    }

    public void EndFlash()
    {
        if (_Pod is not null) _Pod.Color = Color.White;
    }
}
