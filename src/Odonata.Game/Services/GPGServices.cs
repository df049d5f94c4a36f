using System.Globalization;
using Odonata.Engine;
using Odonata.Engine.UI;
using Odonata.Game.Content.Lang;
using Odonata.Game.Effects;
using Odonata.Game.Core;
using Odonata.Game.Platform;

namespace Odonata.Game.Services;

/// <summary>
/// The game's client of its game service: sign-in at start, the cloud save menu (save, load,
/// restore honours, synchronise the best score), achievement unlocks and scores for the missions,
/// and the achievements and leaderboard screens. Every cloud operation ends in one status line.
/// </summary>
public class GPGServices : Behaviour
{
    public const string SavedGameName = "Game";
    public const string CloudDateFormat = "dd/MM/yyyy";

    /// <summary>The status codes a cloud operation ends in.</summary>
    public static readonly IReadOnlyList<string> Statuses = ["Save", "Load", "NoSave", "Achiv", "Score", "Error"];

    public ScaleEffect? _SaveMenu;
    public ScaleEffect? _WaitMenu;
    public Fade? _Foreground;
    public Text? _CloudDate;
    public Button? _LidersBtn;
    public Button? _AchiveBtn;
    public Button? _SaveBtn;
    public Fade? _GPGSTask;
    public bool _IsSaving;

    /// <summary>The game's own screens that stand in for the service's.</summary>
    public GameObject? _LidersScreen;
    public GameObject? _AchiveScreen;

    /// <summary>The last status shown, for the dump and the tests.</summary>
    public string _LastStatus = "";

    private LocalGameService Service => GameObject.Engine.GetSystem<LocalGameService>();

    /// <summary>Whether anyone is signed in on the running engine's service.</summary>
    public static bool IsAuthenticated() => Odonata.Engine.Engine.CurrentOrNull?.FindSystem<LocalGameService>() is { IsSignedIn: true };

    public virtual bool Authenticated() => Service.IsSignedIn;

    // --- sign-in ---

    public virtual void ActivateGPGS() => AuthenticateUser();

    public void AuthenticateUser()
    {
        var prefs = GameObject.Engine.Prefs;
        Service.SignIn(_ =>
        {
            if (prefs.GetInt(StoreKeys.NewGame, 0) == 0) Service.StartDataTime = Service.Now();
            prefs.SetInt(StoreKeys.NewGame, 1);
        });
    }

    protected override void Start()
    {
        if (_LidersBtn is not null) StartRoutine(TryAuthenticated());
    }

    private IEnumerator<Wait> TryAuthenticated()
    {
        while (!Authenticated()) yield return Wait.Seconds(0.3f);
        foreach (var button in new[] { _LidersBtn, _AchiveBtn, _SaveBtn })
            if (button is not null) button.Interactable = true;
    }

    protected override void OnApplicationQuit() => Service.SignOut();

    // --- the save menu ---

    public void ShowSaveMenu()
    {
        _Foreground?.FadeIn(0f);
        _SaveMenu?.GameObject.SetActive(true);
        if (_CloudDate is not null)
        {
            var prefs = GameObject.Engine.Prefs;
            _CloudDate.Content = prefs.HasKey(StoreKeys.CloudDate) ? prefs.GetString(StoreKeys.CloudDate, "") : "???";
        }
    }

    public void HideSaveMenu()
    {
        if (_SaveMenu is { } menu && menu.GameObject.ActiveSelf) menu.Down();
    }

    public void ExitSaveMenu()
    {
        _Foreground?.FadeOut(0f);
        HideSaveMenu();
    }

    /// <summary>Saves (true) or loads (false) the progress record through the saved game "Game".</summary>
    public void OpenData(bool saving)
    {
        if (!BeginWaiting(timeOut: false)) return;
        _IsSaving = saving;
        Service.OpenSavedGame(SavedGameName, (ok, handle) =>
        {
            if (!IsAlive()) return;
            if (!ok || handle is null) StartRoutine(Status("Error"));
            else if (_IsSaving) Save(handle);
            else Load(handle);
        });
    }

    private void Save(SavedGameHandle handle)
    {
        var record = DataToByte();
        var now = Service.Now();
        var played = now - Service.StartDataTime + handle.Game.PlayedTime;
        var description = "Save game at" + now.ToString("G", CultureInfo.CurrentCulture);
        Service.CommitSavedGame(handle, played, description, record, ok =>
        {
            if (IsAlive()) StartRoutine(Status(ok ? "Save" : "Error"));
        });
    }

    private void Load(SavedGameHandle handle)
    {
        Service.ReadSavedGame(handle, (ok, data) =>
        {
            if (!IsAlive()) return;
            if (!ok) StartRoutine(Status("Error"));
            else if (data.Length == 0) StartRoutine(Status("NoSave"));
            else ByteToData(data);
        });
    }

    /// <summary>
    /// Closes the save menu and shows the waiting panel, with the 7-second time-out when asked; not
    /// signed in, the operation ends at once in "Error" and this returns false.
    /// </summary>
    private bool BeginWaiting(bool timeOut)
    {
        HideSaveMenu();
        if (!Authenticated())
        {
            StartRoutine(Status("Error"));
            return false;
        }
        if (timeOut) StartRoutine(ChekError());
        _Foreground?.FadeIn(0f);
        _WaitMenu?.GameObject.SetActive(true);
        return true;
    }

    /// <summary>Restores the achievement levels from what the service has unlocked.</summary>
    public void UploadGPGS()
    {
        if (!BeginWaiting(timeOut: true)) return;
        var ids = Service.Ids;
        Service.LoadAchievements(list =>
        {
            if (!IsAlive()) return;
            var prefs = GameObject.Engine.Prefs;
            int merciless = 0, invulnerable = 0;
            foreach (var a in list)
            {
                if (!a.Completed) continue;
                if (a.Id == ids.FearLess) prefs.SetInt(StoreKeys.Fearless, 1);
                if (a.Id == ids.BestFriend) prefs.SetInt(StoreKeys.Friend, 1);
                for (var level = 1; level <= 5; level++)
                {
                    if (a.Id == ids.Merciless[level - 1] && level > merciless) merciless = level;
                    if (a.Id == ids.Invulnerable[level - 1] && level > invulnerable) invulnerable = level;
                }
            }
            prefs.SetInt(StoreKeys.Merciles, merciless);
            prefs.SetInt(StoreKeys.Invulnerable, invulnerable);
            StopAllRoutines();
            StartRoutine(Status("Achiv"));
        });
    }

    /// <summary>Takes the leaderboard's best if it beats the local one, else posts the local one.</summary>
    public void SyncScore()
    {
        if (!BeginWaiting(timeOut: true)) return;
        Service.LoadScores(Service.Ids.BestScore, (list, me) =>
        {
            if (!IsAlive()) return;
            var prefs = GameObject.Engine.Prefs;
            foreach (var score in list)
            {
                if (score.PlayerId != me) continue;
                var local = prefs.GetInt(StoreKeys.Score, 0);
                if (local < score.Value) prefs.SetInt(StoreKeys.Score, (int)Math.Min(score.Value, int.MaxValue));
                else SendScore(local);
            }
            StopAllRoutines();
            StartRoutine(Status("Score"));
        });
    }

    /// <summary>Opens the game's own leaderboard screen.</summary>
    public void ShowLiders() => ShowScreen(_LidersScreen);

    /// <summary>Opens the game's own achievements screen.</summary>
    public void ShowAchivment() => ShowScreen(_AchiveScreen);

    private void ShowScreen(GameObject? screen)
    {
        if (screen is null) return;
        _Foreground?.FadeIn(0f);
        screen.SetActive(true);
    }

    // --- for the missions ---

    public virtual bool GetFearLess() => Unlock(Service.Ids.FearLess, () => GameObject.Engine.Prefs.SetInt(StoreKeys.Fearless, 1));

    public virtual bool GetBestFriend() => Unlock(Service.Ids.BestFriend, null);

    public virtual bool GetInvulnerable(int level) =>
        level is >= 1 and <= 5 && Unlock(Service.Ids.Invulnerable[level - 1], () => GameObject.Engine.Prefs.SetInt(StoreKeys.Invulnerable, level));

    public virtual bool GetMerciles(int level) =>
        level is >= 1 and <= 5 && Unlock(Service.Ids.Merciless[level - 1], () => GameObject.Engine.Prefs.SetInt(StoreKeys.Merciles, level));

    /// <summary>Posts <paramref name="score"/> to the best-score board, with the level in play for the game's own screen.</summary>
    public virtual void SendScore(int score) =>
        Service.ReportScore(Service.Ids.BestScore, score, Levels.InPlay(GameObject.Engine.Prefs));

    // The flag is the service's answer if it came before the call returns, else false; a later
    // confirmation still writes the key.
    private bool Unlock(string id, Action? onConfirmed)
    {
        var confirmed = false;
        var prefs = GameObject.Engine.Prefs;
        Service.ReportProgress(id, 100, ok =>
        {
            confirmed = ok;
            if (ok) onConfirmed?.Invoke();
        });
        return confirmed;
    }

    // --- the record ---

    public byte[] DataToByte() => CloudRecord.DataToByte(GameObject.Engine.Prefs);

    /// <summary>
    /// Applies a record to the store and shows "Load". A record that is not exactly the game's
    /// format changes nothing and shows "Error": half-applied progress would be worse than none.
    /// </summary>
    public void ByteToData(byte[] bytes)
    {
        if (CloudRecord.Parse(bytes, out var error) is not { } values)
        {
            Log.Warn("cloud record refused: " + error);
            StartRoutine(Status("Error"));
            return;
        }
        CloudRecord.Apply(GameObject.Engine.Prefs, values);
        StartRoutine(Status("Load"));
    }

    /// <summary>A round trip: record, wipe every key, apply the record, reload the scene.</summary>
    public void TestSave()
    {
        var engine = GameObject.Engine;
        var record = DataToByte();
        engine.Prefs.DeleteAll();
        ByteToData(record);
        engine.Scenes.LoadScene(engine.ActiveScene.Name);
    }

    // --- routines ---

    public IEnumerator<Wait> ChekError()
    {
        yield return Wait.Seconds(7f);
        _Foreground?.FadeIn(0f);
        StartRoutine(Status("Error"));
    }

    public IEnumerator<Wait> Status(string status)
    {
        var engine = GameObject.Engine;
        var code = engine.Prefs.GetString(StoreKeys.Lang, "Eng");
        _LastStatus = status;
        if (status is "Save" or "NoSave" or "Score" or "Error")
        {
            _Foreground?.FadeOut(0f);
            if (_WaitMenu is { } wait && wait.GameObject.ActiveSelf) wait.Down();
        }
        if (_GPGSTask?.GetComponent<Text>() is { } line && Languages.IndexOf(code) >= 0)
            line.Content = TextTable.Get("Cloud" + status, code);
        if (status == "Save") engine.Prefs.SetString(StoreKeys.CloudDate, Service.Now().ToString(CloudDateFormat, CultureInfo.InvariantCulture));
        _GPGSTask?.FadeInOut(1f);
        yield return Wait.Seconds(2f);
        if (status is "Load" or "Achiv") engine.Scenes.LoadScene("Menu");
    }

    private bool IsAlive() => !GameObject.IsDestroyed;
}
