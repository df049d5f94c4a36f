using System.Runtime.CompilerServices;
using Odonata.Engine;
using Odonata.Engine.Storage;
using Odonata.Game.Content.Lang;
using Image = Odonata.Engine.UI.Image;
using UiText = Odonata.Engine.UI.Text;

namespace Odonata.Game.App;

/// <summary>
/// The one line that tells the player their progress is not being kept (a full disk, a read-only file, a store
/// from a newer build), shown once per run in the first scene that has it, whenever the trouble starts.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    /// <summary>Seconds the line stays before it fades.</summary>
    public const float ShowFor = 8f;

    private const float FadeFor = 1f;

    // Once per run, not per scene: nothing of a scene survives its change, so the run keeps how long the line
    // has been up, and the next scene's notice goes on from there (the start scene may hand over in two seconds).
    private static readonly ConditionalWeakTable<Engine.Engine, StrongBox<float>> Ages = new();

    public UiText? _Text;
    public Image? _Band;

    protected override void Update()
    {
        var engine = GameObject.Engine;
        var kind = engine.Prefs.SaveProblemKind;
        if (kind == SaveProblemKind.None) return;
        var age = Ages.GetValue(engine, static _ => new StrongBox<float>(0f));
        if (age.Value >= ShowFor + FadeFor)
        {
            SetAlpha(0f);
            return;
        }
        if (_Text is not null && _Text.Content.Length == 0) _Text.Content = Line(kind, Languages.Current(engine.Prefs));
        SetAlpha(Math.Clamp((ShowFor + FadeFor - age.Value) / FadeFor, 0f, 1f));
        // Real time: a paused game must not hold the line up for ever, nor a fast test mode hurry it away.
        age.Value += (float)Time.UnscaledDeltaTime;
    }

    /// <summary>The line in <paramref name="code"/>'s words.</summary>
    public static string Line(SaveProblemKind kind, string code)
    {
        var reason = TextTable.Get(kind switch
        {
            SaveProblemKind.DiskFull => "SaveDiskFull",
            SaveProblemKind.ReadOnly => "SaveReadOnly",
            SaveProblemKind.InUse => "SaveInUse",
            SaveProblemKind.NewerVersion => "SaveNewer",
            _ => "SaveCannotWrite",
        }, code);
        var line = TextTable.Get("SaveNotice", code).Replace("{0}", reason, StringComparison.Ordinal);
        // Drawn left to right like every Arabic text of the game.
        return code == "Arb" ? TranslaterText.Reverse(line) : line;
    }

    private void SetAlpha(float alpha)
    {
        if (_Text is not null)
        {
            _Text.Enabled = alpha > 0f;
            _Text.Color = _Text.Color.WithAlpha(alpha);
            _Text.OutlineColor = _Text.OutlineColor.WithAlpha(alpha);
        }
        if (_Band is not null)
        {
            _Band.Enabled = alpha > 0f;
            _Band.Color = _Band.Color.WithAlpha(0.8f * alpha);
        }
    }
}
