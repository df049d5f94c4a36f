using Odonata.Engine;
using Odonata.Engine.UI;

namespace Odonata.Game.Core;

/// <summary>
/// The assist options the running scene was built with, read from the store once per scene so the
/// many readers (every enemy shot, every burst) need not ask the store each time. Every scene
/// starts at full speed and normal print; a mission then slows its own clock.
/// </summary>
public sealed class AssistState : EngineSystem
{
    /// <summary>How much larger the larger print is: one step of the usual type scale.</summary>
    public const float BigTextScale = 1.15f;

    /// <summary>The brightest a flash that covers much of the screen may be with softened flashes.</summary>
    public const float SoftFlashAlpha = 0.3f;

    public Assists Current { get; private set; } = Assists.None;

    /// <summary>The options of <paramref name="engine"/>'s scene; all off before any scene read them.</summary>
    public static Assists Of(Engine.Engine engine) => engine.FindSystem<AssistState>()?.Current ?? Assists.None;

    /// <summary>Reads the store again and applies what concerns every scene: the print size, the ordinary pace.</summary>
    public Assists Refresh()
    {
        Current = Assists.Read(Engine.Prefs);
        Engine.Clock.Pace = 1f;
        // Only a larger print makes the interface's system early; the usual one leaves it be.
        if (Current.BigText) Engine.GetSystem<UISystem>().TextScale = BigTextScale;
        else if (Engine.FindSystem<UISystem>() is { } ui) ui.TextScale = 1f;
        return Current;
    }

    /// <summary>A flash's strength, capped when flashes are softened.</summary>
    public static float Flash(Engine.Engine engine, float alpha) => Of(engine).SoftFlash ? MathF.Min(alpha, SoftFlashAlpha) : alpha;
}
