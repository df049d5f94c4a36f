/*
 * Runs the hero's weapon from a fixed table of nine entries. Start picks a name and hands it to
 * SetWeapon, which copies the matching entry into the fields, mounts the model and collects its
 * fire points; Fire then works from those fields alone. Automatic guns are fired by a routine
 * SetWeapon starts, the others by calls to Fire from outside. The round count lives in memory
 * while a weapon is held and reaches the store when the weapon changes or Exit runs.
 */
using System.Globalization;
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Animation;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;

namespace Odonata.Game.Hero;

/// <summary>One entry of the weapon catalogue; <see cref="Ammo"/> is k of the ammunition key "R"k, 0 for none.</summary>
public sealed record WeaponSpec(
    int Number,
    string Name,
    string Model,
    string Projectile,
    bool Flash,
    float Delay,
    int Damage,
    int Speed,
    int Wobble,
    bool Automatic,
    int Ammo,
    int Icon,
    bool Splits)
{
    /// <summary>The two bullet guns and the two double rockets fire from two points.</summary>
    public int FirePoints => Number <= 3 ? 2 : 1;

    /// <summary>Where the model hangs under the hero: the big rockets sit a little higher.</summary>
    public Vector3 Mount => Number is 6 or 7 ? new Vector3(0f, -0.35f, -0.1f) : new Vector3(0f, -0.38f, -0.1f);

    /// <summary>
    /// The bullet guns have Ammo 0 and so no key; SetWeapon takes null to mean there is no count to
    /// load.
    /// </summary>
    public string? AmmoKey => Ammo == 0 ? null : StoreKeys.Rounds(Ammo);
}

/// <summary>
/// The selectable weapon on the hero: mounts its model, fires it (on a tap, or by itself for the two
/// bullet guns), counts and shows its rounds, and writes rounds and shield strength back to the store
/// when the mission scene is left.
/// </summary>
public sealed class Weapons : Behaviour
{
    /// <summary>
    /// These names are what Find compares with the name kept in the store, and nameof ties the text
    /// to the identifier: renaming a constant would orphan a stored selection.
    /// </summary>
    public const string DobleBullet = nameof(DobleBullet);
    public const string DobleBulletX = nameof(DobleBulletX);
    public const string DobleRocket = nameof(DobleRocket);
    public const string DobleRocketX = nameof(DobleRocketX);
    public const string Catapult = nameof(Catapult);
    public const string CatapultX = nameof(CatapultX);
    public const string RocketBig = nameof(RocketBig);
    public const string RocketBigX = nameof(RocketBigX);
    public const string Napalm = nameof(Napalm);

    /// <summary>
    /// Kept in ascending Number, which FirstOwned relies on to return the lowest owned. Number also
    /// decides fire points and mount height. Reading one row: DobleRocketX waits 0.4 s between
    /// volleys, and each of its two rockets has damage 30, speed 8 and wobble 15; its rounds are
    /// under ammunition number 2 and its picture is sprite 1.
    /// </summary>
    public static readonly IReadOnlyList<WeaponSpec> Catalogue =
    [
        new(0, DobleBullet, ResourcePaths.Weapons.DobleBullet, ResourcePaths.Bullets.HeroBullet, false, 0.7f, 3, 6, 10, true, 0, 0, false),
        new(1, DobleBulletX, ResourcePaths.Weapons.DobleBullet, ResourcePaths.Bullets.HeroBullet, false, 0.3f, 3, 6, 10, true, 0, 0, false),
        new(2, DobleRocket, ResourcePaths.Weapons.DobleRocket, ResourcePaths.Bullets.HeroRocket, true, 0.8f, 20, 4, 15, false, 1, 1, false),
        new(3, DobleRocketX, ResourcePaths.Weapons.DobleRocket, ResourcePaths.Bullets.HeroRocket, true, 0.4f, 30, 8, 15, false, 2, 1, false),
        new(4, Catapult, ResourcePaths.Weapons.Catapult, ResourcePaths.Bullets.CatBullet, false, 2f, 5, 4, 10, false, 3, 2, false),
        new(5, CatapultX, ResourcePaths.Weapons.Catapult, ResourcePaths.Bullets.CatBullet, false, 1f, 5, 6, 10, false, 4, 2, true),
        new(6, RocketBig, ResourcePaths.Weapons.RocketBig, ResourcePaths.Bullets.HeroRocketB, true, 1f, 50, 6, 80, false, 5, 1, false),
        new(7, RocketBigX, ResourcePaths.Weapons.RocketBigX, ResourcePaths.Bullets.HeroRocketB, true, 0.5f, 70, 10, 80, false, 6, 1, false),
        new(8, Napalm, ResourcePaths.Weapons.Napalm, ResourcePaths.Bullets.Napalm, false, 8f, 0, 0, 0, false, 7, 3, false),
    ];

    /// <summary>
    /// An exact, case-sensitive match; null, empty and unknown names all give null, which SetWeapon
    /// treats as no weapon to mount.
    /// </summary>
    public static WeaponSpec? Find(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        foreach (var w in Catalogue)
            if (w.Name == name) return w;
        return null;
    }

    /// <summary>The owned weapon with the lowest number ("W"n = 1), or the empty text: what the weapon wheel's first icon names.</summary>
    public static string FirstOwned(Odonata.Engine.Storage.IPreferenceStore prefs)
    {
        foreach (var w in Catalogue)
            if (prefs.GetInt(StoreKeys.WeaponOwned(w.Number), 0) == 1) return w.Name;
        return "";
    }

    public Template? _Weapon;
    public Template? _Bullet;
    public Template? _Fire;
    public Toch? _Toch;
    public Text? _BulletsText;
    public Image? _BulletsImg;
    public List<Sprite?> _RSprites = new();
    public bool _IsTest;
    public string _WeaponName = "";
    public List<Transform> _FirePoints = new();
    public int _Demage = 10;
    public int _Speed = 10;
    public int _ParV = 50;
    public bool _StopFire;
    public bool _FireIS;
    public bool _Automatic;
    public float _wait;
    /// <summary>
    /// Belongs to the ammunition number in _RocketNumber: the two are loaded together and saved
    /// together. A _RocketNumber of 0 means no counted weapon has been held yet, so nothing is
    /// written.
    /// </summary>
    public int _BulletsCoint;
    public int _RocketNumber;
    public GameObject? _NewWeapon;
    public bool _Pice;
    public bool _Napalm;

    private Animator? _animator;
    private Dragonfly? _dragonfly;

    protected override void Awake()
    {
        _dragonfly = GetComponent<Dragonfly>();
    }

    protected override void Start()
    {
        // A _Toch assigned beforehand is kept; the search by name only fills a gap.
        _Toch ??= GameObject.Find(ObjectNames.Toch)?.GetComponent<Toch>();
        var prefs = GameObject.Engine.Prefs;
        // With no level stored this is 1, so neither extra below appears.
        var level = prefs.GetInt(StoreKeys.Level, 1);
        if (level == 6 && Templates.Load(ResourcePaths.Objects.Box) is { } box)
            GameObject.Instantiate(box, Transform.Position + new Vector3(0f, 0f, 2f), Quaternion.Identity);
        if (level == 2 && Transform.ChildCount > 3 && Templates.Load(ResourcePaths.Weapons.Help) is { } help)
        {
            var hint = GameObject.Instantiate(help, Transform.GetChild(3));
            hint.Transform.LocalPosition = new Vector3(-0.15f, 0.31f, 0.1f);
        }

        var name = _IsTest ? _WeaponName : prefs.GetString(StoreKeys.Weapon, "");
        // Owned weapons sit on the wheel in number order, so its first icon is the lowest owned.
        if (string.IsNullOrEmpty(name)) name = FirstOwned(prefs);

        _Fire = Templates.Load(ResourcePaths.Exp.Fire);
        // Holds only if the name matches no entry; otherwise SetWeapon replaces it with the
        // entry's delay.
        _wait = 0.5f;
        SetWeapon(name);
    }

    public void SetWeapon(string name)
    {
        _Automatic = false;
        _Pice = false;
        _Napalm = false;
        _Toch?.ResetWait();
        // Ends the previous gun's firing loop; without this, going from one automatic gun to
        // another would leave two loops firing.
        StopAllRoutines();

        // The previous model; one destroyed earlier this frame is still counted among the children.
        if (_NewWeapon.Exists()) GameObject.Destroy(_NewWeapon);
        else if (Transform.ChildCount > 5 && !Transform.GetChild(5).GameObject.IsDestroyed) GameObject.Destroy(Transform.GetChild(5).GameObject);
        // Cleared so that an entry whose model fails to load does not leave a reference to the
        // destroyed one.
        _NewWeapon = null;
        _FirePoints.Clear();
        _animator = null;

        var prefs = GameObject.Engine.Prefs;
        // Must come before the new count is read, since both share one field. Going from
        // DobleRocket with 12 rounds to Catapult writes 12 under number 1, then loads number 3.
        // Picking the same weapon again writes its count and reads it straight back.
        if (_RocketNumber != 0) prefs.SetInt(StoreKeys.Rounds(_RocketNumber), _BulletsCoint);

        if (Find(name) is { } entry)
        {
            _Weapon = Templates.Load(entry.Model);
            _Bullet = Templates.Load(entry.Projectile);
            if (_Weapon is not null)
            {
                _NewWeapon = GameObject.Instantiate(_Weapon, Transform);
                _NewWeapon.Transform.LocalPosition = entry.Mount;
                var model = _NewWeapon.Transform;
                // The model's first children are its fire points, in order; a model with fewer
                // children than the entry asks for just gives fewer points.
                for (var i = 0; i < entry.FirePoints && i < model.ChildCount; i++) _FirePoints.Add(model.GetChild(i));
                _animator = _NewWeapon.GetComponent<Animator>();
            }
            _wait = entry.Delay;
            _Demage = entry.Damage;
            _Speed = entry.Speed;
            _ParV = entry.Wobble;
            _FireIS = entry.Flash;
            _Automatic = entry.Automatic;
            _Pice = entry.Splits;
            // A bullet gun skips this block, so the count and number of the last counted weapon
            // stay in place and later saves still go to that weapon's key.
            if (entry.AmmoKey is { } key)
            {
                _BulletsCoint = prefs.GetInt(key, 0);
                _RocketNumber = entry.Ammo;
                _Napalm = entry.Name == Napalm;
                if (_BulletsImg is not null && entry.Icon < _RSprites.Count) _BulletsImg.Sprite = _RSprites[entry.Icon];
            }
        }

        var shows = !string.IsNullOrEmpty(name) && name != DobleBullet && name != DobleBulletX;
        if (_BulletsImg is not null) _BulletsImg.Enabled = shows;
        if (_BulletsText is not null)
        {
            _BulletsText.Enabled = shows;
            if (shows) ShowCount();
        }

        if (_Toch is not null)
        {
            _Toch._WaitTime = _wait;
            _Toch._Automatic = _Automatic;
        }
        // Started last, once the delay, damage and fire points the loop uses are all set.
        if (_Automatic) StartRoutine(AutomaticFire());
    }

    private IEnumerator<Wait> AutomaticFire()
    {
        // Fires first and waits after, so a new gun does not sit out its delay; DobleBulletX then
        // repeats every 0.3 s.
        while (!_StopFire)
        {
            Fire();
            yield return Wait.Seconds(_wait);
        }
    }

    public void Fire()
    {
        if (_StopFire) return;
        if (_Napalm)
        {
            // Napalm is dropped at the single fire point with no flash, trigger or SetRocket call,
            // unlike the shots below.
            if (_Bullet is not null && _FirePoints.Count > 0)
                GameObject.Instantiate(_Bullet, _FirePoints[0].Position, Quaternion.Identity);
            _BulletsCoint -= 1;
            ShowCount();
            return;
        }
        _animator?.SetTrigger("fire");
        for (var i = 0; i < _FirePoints.Count; i++)
        {
            var at = _FirePoints[i].Position;
            // The flash rides with its muzzle for the moment it lasts.
            if (_FireIS && _Fire is not null) GameObject.Instantiate(_Fire, at, Quaternion.Identity, _FirePoints[i]);
            // Skips only the projectile, so the flash still shows at the remaining points.
            if (_Bullet is null) continue;
            var shot = GameObject.Instantiate(_Bullet, at, Quaternion.Identity);
            if (shot.GetComponent<HeroRocket>() is { } rocket)
            {
                // The side is -1 for the first point and 1 for the second; a weapon with one point
                // gets -1.
                rocket.SetRocket(_Demage, _Speed, true, _ParV, i == 1 ? 1 : -1, _Pice);
                rocket.SetVector(new Vector3(0f, -1f, 0f));
            }
        }
        // One round pays for the whole volley: a double rocket launches two and the count drops by
        // one. Automatic guns use none.
        if (!_Automatic)
        {
            _BulletsCoint -= 1;
            ShowCount();
        }
    }

    /// <summary>
    /// Nothing in this class clears the flag, so Fire does nothing from here on and a running loop
    /// ends at its next check, even after a weapon change.
    /// </summary>
    public void StopFire() => _StopFire = true;

    public int BulletsCoint() => _BulletsCoint;

    /// <summary>
    /// Adds to the count in memory only; a negative value takes rounds away. The store sees the
    /// result at the next weapon change or Exit.
    /// </summary>
    public void Bullet(int value)
    {
        _BulletsCoint += value;
        ShowCount();
    }

    /// <summary>Keeps the held weapon's rounds and the shield's strength: before every scene change, and at quit.</summary>
    public void Exit()
    {
        var prefs = GameObject.Engine.Prefs;
        // An unfitted shield was never loaded: writing its untouched full strength would repair it for free.
        if (_dragonfly is not null && _dragonfly.Hamlet()) prefs.SetInt(StoreKeys.HamletLives, _dragonfly.HamletL());
        if (_RocketNumber != 0) prefs.SetInt(StoreKeys.Rounds(_RocketNumber), _BulletsCoint);
    }

    protected override void OnApplicationQuit() => Exit();

    private void ShowCount()
    {
        if (_BulletsText is not null) _BulletsText.Content = "x " + _BulletsCoint.ToString(CultureInfo.InvariantCulture);
    }
}
