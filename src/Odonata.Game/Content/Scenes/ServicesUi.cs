/*
 * Builds the game service's part of the main menu in code and hands back the one component,
 * GPGServices, that runs it. Build makes that component first, then passes the work to a private
 * method per panel, which creates the controls and stores them in the fields of the service or of
 * the screen component on the panel. Panels are assembled while active and switched off at the end
 * of Build, so a new panel must join that list too. Wording comes from TextTable by key: the
 * English text to start with, and the whole row so that the text can follow the language. Creation
 * order under the root is also drawing order.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Rendering;
using Odonata.Engine.Rendering.Text;
using Odonata.Engine.UI;
using Image = Odonata.Engine.UI.Image;
using Odonata.Game.App;
using Odonata.Game.Content.Art;
using Odonata.Game.Content.Lang;
using Odonata.Game.Effects;
using Odonata.Game.Platform;
using Odonata.Game.Services;

namespace Odonata.Game.Content.Scenes;

/// <summary>
/// The game service on the main menu: three controls along the bottom (achievements, best
/// scores, cloud save), the cloud save panel with its waiting panel and status line, and the
/// achievements and leaderboard screens. The controls wake up once the player is signed in.
/// </summary>
internal static class ServicesUi
{
    /// <summary>
    /// Strength of the cover behind the panels. AchievementsScreen.Dim, used for the icons, is a
    /// separate value and is a colour.
    /// </summary>
    private const float Dim = 0.72f;

    /// <summary>
    /// Needs LocalGameService to be among the engine's systems already, since its Offline flag is
    /// read without a null check. The controls and panels become children of root, while the
    /// service sits on an object of its own, so hiding a panel does not touch it. A null words is
    /// accepted and passed on to FlowKit.
    /// </summary>
    public static GPGServices Build(Odonata.Engine.Engine engine, UIFactory ui, Transform root, Translater? words)
    {
        var host = new GameObject(engine, "GPGServices");
        var gpgs = host.AddComponent<GPGServices>();

        string[] Row(string key) => [.. TextTable.Row(key)];
        // One key supplies both the English label and the translations. It is handed to the panel
        // methods as a ButtonMaker, so they get engine, ui and words for their buttons through
        // this closure.
        Button Small(Transform parent, string name, string key, Vector2 size, float x, float y, float font = 46f)
        {
            var b = FlowKit.Button(engine, ui, parent, name, TextTable.Get(key, "Eng"), size, Row(key), font, words);
            FlowKit.Place(b.RectTransform, x, y);
            return b;
        }

        // The three controls, asleep until someone is signed in.
        var bar = ui.Element(root, "Services", new Vector2(1040f, 150f));
        // The buttons are 330 wide and their centres 345 apart, which leaves 15 between them; the
        // outer edges lie at 345 + 165 = 510, just inside the bar's half width of 520.
        FlowKit.Place(bar, 0f, -800f);
        gpgs._AchiveBtn = Small(bar.Transform, "Achievements", "Achievements", new Vector2(330f, 130f), -345f, 0f);
        gpgs._LidersBtn = Small(bar.Transform, "Leaderboard", "Leaderboard", new Vector2(330f, 130f), 0f, 0f);
        gpgs._SaveBtn = Small(bar.Transform, "CloudSave", "CloudMenu", new Vector2(330f, 130f), 345f, 0f);
        foreach (var b in new[] { gpgs._AchiveBtn, gpgs._LidersBtn, gpgs._SaveBtn }) b.Interactable = false;
        if (engine.GetSystem<LocalGameService>().Offline)
        {
            // Sits under the buttons: they end at -65 and this box starts at -100 + 30 = -70.
            // Offline is read once, here, so a later change of it would not add or remove the
            // caption.
            var off = FlowKit.Caption(ui, bar.Transform, "Offline", TextTable.Get("ServicesOffline", "Eng"), 40f, new Vector2(1000f, 60f), Row("ServicesOffline"), words, TextRole.Body);
            FlowKit.Place(off.RectTransform, 0f, -100f);
        }

        // Over everything else: the dim cover that keeps the menu from answering, then the panels.
        gpgs._Foreground = FlowKit.Cover(ui, root, "ServicesCover", Dim);
        gpgs._SaveMenu = SaveMenu(engine, ui, root, gpgs, Small, words);
        gpgs._WaitMenu = WaitMenu(engine, ui, root, words);
        gpgs._AchiveScreen = Achievements(engine, ui, root, words, Small);
        gpgs._LidersScreen = Leaderboard(engine, ui, root, words, Small);
        // Created after the panels and directly under the root, so it draws over them and stays
        // visible when they are hidden.
        gpgs._GPGSTask = StatusLine(ui, root);
        // The screens are given the same cover as the service. This lookup relies on the panel
        // method having put the screen component on the very object it returns.
        gpgs._AchiveScreen.GetComponent<AchievementsScreen>()!._Cover = gpgs._Foreground;
        gpgs._LidersScreen.GetComponent<ScoresScreen>()!._Cover = gpgs._Foreground;
        // Built while shown, so that their buttons find their labels; hidden until opened.
        foreach (var panel in new[] { gpgs._SaveMenu.GameObject, gpgs._WaitMenu.GameObject, gpgs._AchiveScreen, gpgs._LidersScreen })
            panel.SetActive(false);

        gpgs._AchiveBtn.OnClick.AddListener(gpgs.ShowAchivment);
        gpgs._LidersBtn.OnClick.AddListener(gpgs.ShowLiders);
        gpgs._SaveBtn.OnClick.AddListener(gpgs.ShowSaveMenu);
        return gpgs;
    }

    /// <summary>
    /// A named delegate, because Func cannot carry an optional argument. Calls through it take the
    /// default font size from this declaration and not from Small, so the two values of 46 have to
    /// be kept equal.
    /// </summary>
    private delegate Button ButtonMaker(Transform parent, string name, string key, Vector2 size, float x, float y, float font = 46f);

    /// <summary>
    /// Takes the service itself, unlike the other panel methods, because its buttons call the
    /// service directly and no screen component stands between them.
    /// </summary>
    private static ScaleEffect SaveMenu(Odonata.Engine.Engine engine, UIFactory ui, Transform root, GPGServices gpgs, ButtonMaker button, Translater? words)
    {
        var panel = FlowKit.Panel(engine, ui, root, "SaveMenu", new Vector2(880f, 1080f), shown: true);
        FlowKit.Backing(ui, panel);
        FlowKit.Place(panel, 0f, 40f);
        var t = panel.Transform;
        var title = FlowKit.Caption(ui, t, "Title", TextTable.Get("CloudMenu", "Eng"), 70f, new Vector2(760f, 110f), [.. TextTable.Row("CloudMenu")], words);
        title.Color = HonoursPanel.Gold;
        FlowKit.Place(title.RectTransform, 0f, 410f);
        var last = FlowKit.Caption(ui, t, "LastSave", TextTable.Get("CloudLast", "Eng"), 40f, new Vector2(700f, 60f), [.. TextTable.Row("CloudLast")], words);
        FlowKit.Place(last.RectTransform, 0f, 320f);
        // Made without a table row, so it is not translated; the question marks stand until a date
        // is written through _CloudDate.
        var date = HonoursPanel.Caption(ui, t, "CloudDate", "???", 48f, new Vector2(600f, 70f));
        FlowKit.Place(date.RectTransform, 0f, 255f);
        gpgs._CloudDate = date;

        // The column is tight: Save ends at 130 - 65 = 65 and Load starts at -10 + 65 = 55. A
        // taller button means moving the ones below it.
        var save = button(t, "Save", "CloudSaveButton", new Vector2(640f, 130f), 0f, 130f, 54f);
        var load = button(t, "Load", "CloudLoadButton", new Vector2(640f, 130f), 0f, -10f, 54f);
        var restore = button(t, "Restore", "CloudRestore", new Vector2(640f, 120f), 0f, -150f);
        var sync = button(t, "Sync", "CloudSync", new Vector2(640f, 120f), 0f, -280f);
        var back = button(t, "Back", "Back", new Vector2(420f, 110f), 0f, -420f);
        // Saving and loading share one method, and the flag tells them apart: true from Save,
        // false from Load. Swapping them would turn one action into the other.
        save.OnClick.AddListener(() => gpgs.OpenData(true));
        load.OnClick.AddListener(() => gpgs.OpenData(false));
        restore.OnClick.AddListener(gpgs.UploadGPGS);
        sync.OnClick.AddListener(gpgs.SyncScore);
        back.OnClick.AddListener(gpgs.ExitSaveMenu);
        KeyButtons.Bind(panel.GameObject, save, back);
        // No ScaleEffect is added here, so the panel from FlowKit must already carry one;
        // otherwise Build would fail on the null when it hides the panels.
        return panel.GameObject.GetComponent<ScaleEffect>()!;
    }

    /// <summary>
    /// Has no button and no key binding, so the player gets no control here to dismiss it; whoever
    /// holds _WaitMenu has to close it.
    /// </summary>
    private static ScaleEffect WaitMenu(Odonata.Engine.Engine engine, UIFactory ui, Transform root, Translater? words)
    {
        var panel = FlowKit.Panel(engine, ui, root, "WaitMenu", new Vector2(700f, 300f), shown: true);
        FlowKit.Backing(ui, panel);
        FlowKit.Place(panel, 0f, 0f);
        var text = FlowKit.Caption(ui, panel.Transform, "Wait", TextTable.Get("CloudWait", "Eng"), 56f, new Vector2(560f, 90f), [.. TextTable.Row("CloudWait")], words);
        FlowKit.Place(text.RectTransform, 0f, 40f);
        var spinner = ui.Image(panel.Transform, "Spinner", new Vector2(90f), Color.White, engine.Templates.LoadAsset<Sprite>(HudPaths.Spinner));
        spinner.RaycastTarget = false;
        FlowKit.Place(spinner.RectTransform, 0f, -70f);
        FlowKit.Spinner(spinner.GameObject);
        return panel.GameObject.GetComponent<ScaleEffect>()!;
    }

    /// <summary>
    /// Starts empty and disabled, with the fade's automatic starts turned off, so the line stays
    /// unseen until code holding the returned fade sets a text and runs it.
    /// </summary>
    private static Fade StatusLine(UIFactory ui, Transform root)
    {
        var text = HonoursPanel.Caption(ui, root, "GPGSTask", "", 54f, new Vector2(1000f, 90f));
        text.Color = FlowKit.Cream;
        text.RaycastTarget = false;
        FlowKit.Place(text.RectTransform, 0f, 560f);
        text.Enabled = false;
        var fade = text.GameObject.AddComponent<Fade>();
        fade._TypeUI = Fade.TypeUI.Text;
        fade._Awake = false;
        fade._OnEnable = false;
        fade._TimeFaidIn = 0.3f;
        fade._TimeFaidOut = 0.5f;
        return fade;
    }

    /// <summary>
    /// The order of the calls below fixes the order of the screen's icon and date lists:
    /// Invulnerable 1 to 5 at indexes 0 to 4, Merciless at 5 to 9, Fearless at 10, Friend at 11.
    /// Moving a block changes which achievement an index means.
    /// </summary>
    private static GameObject Achievements(Odonata.Engine.Engine engine, UIFactory ui, Transform root, Translater? words, ButtonMaker button)
    {
        var panel = FlowKit.Panel(engine, ui, root, "AchievementsScreen", new Vector2(1000f, 1640f), shown: true);
        FlowKit.Backing(ui, panel);
        FlowKit.Place(panel, 0f, 20f);
        var t = panel.Transform;
        var screen = panel.GameObject.AddComponent<AchievementsScreen>();
        var title = FlowKit.Caption(ui, t, "Title", TextTable.Get("Achievements", "Eng"), 72f, new Vector2(820f, 110f), [.. TextTable.Row("Achievements")], words);
        title.Color = HonoursPanel.Gold;
        FlowKit.Place(title.RectTransform, 0f, 690f);

        // A cursor shared by the local functions, which read it when called: 560 for the first
        // block, 160 for the second, -270 for the single achievements. Each subtraction must
        // therefore stay between the blocks it separates.
        var y = 560f;
        void Heading(string name, string key, string textKey, out Text progress)
        {
            var head = FlowKit.Caption(ui, t, name, TextTable.Get(key, "Eng"), 52f, new Vector2(560f, 70f), [.. TextTable.Row(key)], words);
            head.Alignment = TextAnchor.MiddleLeft;
            FlowKit.Place(head.RectTransform, -150f, y);
            // A starting text, outside the translations; its 5 goes with the five icons that Icons
            // makes. The text is passed out so that the caller can store it in the right field of
            // the screen.
            progress = HonoursPanel.Caption(ui, t, name + "Progress", "0 / 5", 50f, new Vector2(240f, 70f));
            progress.Color = HonoursPanel.Gold;
            FlowKit.Place(progress.RectTransform, 330f, y);
            var what = FlowKit.Caption(ui, t, name + "Text", TextTable.Get(textKey, "Eng"), 32f, new Vector2(860f, 50f), [.. TextTable.Row(textKey)], words, TextRole.Body);
            what.Color = FlowKit.Cream;
            FlowKit.Place(what.RectTransform, 0f, y - 60f);
        }

        void Icons(string name, Func<int, string> path)
        {
            for (var level = 1; level <= 5; level++)
            {
                // Centres the five icons on the panel: level 1 at -360, level 3 at 0, level 5 at
                // 360. At 150 wide they stand 30 apart.
                var x = -360f + (level - 1) * 180f;
                AddIcon(engine, ui, t, screen, $"{name}{level}", path(level), x, y - 180f, 150f);
            }
        }

        Heading("Invulnerable", "AchInvulnerable", "AchInvulnerableText", out var inv);
        screen._InvulnerableProgress = inv;
        Icons("Invulnerable", HonoursPainter.InvulnerablePath);
        y -= 400f;
        Heading("Merciless", "AchMerciless", "AchMercilessText", out var mer);
        screen._MercilessProgress = mer;
        Icons("Merciless", HonoursPainter.MercilessPath);
        y -= 430f;

        // For achievements without levels: one larger icon with its name and description below,
        // and no progress text.
        void Single(string name, string path, string key, string textKey, float x)
        {
            AddIcon(engine, ui, t, screen, name, path, x, y, 170f);
            var head = FlowKit.Caption(ui, t, name + "Name", TextTable.Get(key, "Eng"), 44f, new Vector2(440f, 64f), [.. TextTable.Row(key)], words);
            FlowKit.Place(head.RectTransform, x, y - 150f);
            var what = ui.Text(t, name + "Text", TextTable.Get(textKey, "Eng"), 28f, new Vector2(430f, 90f));
            what.Color = FlowKit.Cream;
            // The description is made as a plain text, not through FlowKit.Caption, so it has to
            // be tied to its table row separately to follow the language.
            FlowKit.Localise(what, [.. TextTable.Row(textKey)], words);
            FlowKit.Place(what.RectTransform, x, y - 222f);
        }

        Single("Fearless", HonoursPainter.FearlessPath, "AchFearless", "AchFearlessText", -230f);
        Single("Friend", HonoursPainter.FriendshipPath, "AchFriend", "AchFriendText", 230f);

        var back = button(t, "Back", "Back", new Vector2(420f, 110f), 0f, -735f);
        // Build sets the screen's _Cover only after this method returns; that is early enough, as
        // Close is merely bound here and runs on a click.
        back.OnClick.AddListener(screen.Close);
        // Back is the one button on this screen, so it fills both places; the save panel passes
        // Save and Back.
        KeyButtons.Bind(panel.GameObject, back, back);
        return panel.GameObject;
    }

    /// <summary>
    /// Adds to both lists together, so an icon and its date share an index. Adding to one list
    /// alone would put later dates under the wrong icons.
    /// </summary>
    private static void AddIcon(Odonata.Engine.Engine engine, UIFactory ui, Transform parent, AchievementsScreen screen, string name, string path, float x, float y, float size)
    {
        var icon = ui.Image(parent, name, new Vector2(size), AchievementsScreen.Dim, engine.Templates.LoadAsset<Sprite>(path));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        FlowKit.Place(icon.RectTransform, x, y);
        screen._Icons.Add(icon);
        var date = ui.Text(parent, name + "Date", "", 24f, new Vector2(size + 20f, 34f));
        date.Color = FlowKit.Cream;
        date.RaycastTarget = false;
        // Half the icon plus 22 puts the date just below it: an icon of 150 at 380 gets its date
        // at 380 - 75 - 22 = 283. The date box is 170 wide, which still fits the 180 between
        // neighbouring icons.
        FlowKit.Place(date.RectTransform, x, y - size * 0.5f - 22f);
        screen._Dates.Add(date);
    }

    /// <summary>
    /// Makes ten fixed, blank rows for ScoresScreen to fill. Its five lists grow together, so index
    /// i is the same row in each; showing more places means raising the loop's limit and finding
    /// room above Back.
    /// </summary>
    private static GameObject Leaderboard(Odonata.Engine.Engine engine, UIFactory ui, Transform root, Translater? words, ButtonMaker button)
    {
        var panel = FlowKit.Panel(engine, ui, root, "LeaderboardScreen", new Vector2(1000f, 1500f), shown: true);
        FlowKit.Backing(ui, panel);
        FlowKit.Place(panel, 0f, 20f);
        var t = panel.Transform;
        var screen = panel.GameObject.AddComponent<ScoresScreen>();
        var title = FlowKit.Caption(ui, t, "Title", TextTable.Get("Leaderboard", "Eng"), 72f, new Vector2(820f, 110f), [.. TextTable.Row("Leaderboard")], words);
        title.Color = HonoursPanel.Gold;
        FlowKit.Place(title.RectTransform, 0f, 620f);
        for (var i = 0; i < 10; i++)
        {
            var row = ui.Element(t, "Row" + (i + 1), new Vector2(880f, 80f));
            // Rows run from 480 down to 480 - 900 = -420, 100 apart and 80 high.
            FlowKit.Place(row, 0f, 480f - i * 100f);
            // Uses the loop's i and row directly, which works because it is called within the same
            // pass and not kept for later. Positions are relative to the row, so moving the row
            // moves its cells.
            Text Cell(string name, float x, float width, TextAnchor align)
            {
                var cell = HonoursPanel.Caption(ui, row.Transform, name, "", 44f, new Vector2(width, 76f));
                cell.Alignment = align;
                cell.Color = i == 0 ? HonoursPanel.Gold : FlowKit.Cream;
                FlowKit.Place(cell.RectTransform, x, 0f);
                return cell;
            }
            screen._Rows.Add(row.GameObject);
            screen._Places.Add(Cell("Place", -395f, 80f, TextAnchor.MiddleRight));
            screen._Scores.Add(Cell("Score", -240f, 190f, TextAnchor.MiddleRight));
            screen._Levels.Add(Cell("Level", 30f, 290f, TextAnchor.MiddleLeft));
            // The last column ends at 330 + 110 = 440, exactly the row's half width, so a wider
            // cell here would stick out.
            screen._Days.Add(Cell("Day", 330f, 220f, TextAnchor.MiddleRight));
        }
        var empty = FlowKit.Caption(ui, t, "Empty", TextTable.Get("LeaderboardEmpty", "Eng"), 46f, new Vector2(860f, 80f), [.. TextTable.Row("LeaderboardEmpty")], words, TextRole.Body);
        // Lies in the area of the rows, between the third at 280 and the fourth at 180. Nothing
        // here hides it; the screen gets it through _Empty.
        FlowKit.Place(empty.RectTransform, 0f, 200f);
        screen._Empty = empty;
        var back = button(t, "Back", "Back", new Vector2(420f, 110f), 0f, -640f);
        back.OnClick.AddListener(screen.Close);
        KeyButtons.Bind(panel.GameObject, back, back);
        return panel.GameObject;
    }
}
