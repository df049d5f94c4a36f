/*
 * Builds the bag game's two templates on request: a bag that runs, spins, swells and vanishes, and
 * the text that shows an amount. Install registers a factory for each, and the first bag built
 * loads the frames and makes two animator controllers that later bags share. One controller sits
 * on the bag's root and moves the Body child; the other sits on Body and changes its picture. Both
 * declare the same parameters, so a trigger or speed has to be given to both animators to keep
 * them in step.
 */
using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Animation;
using Odonata.Engine.Physics;
using Odonata.Engine.Rendering;
using Odonata.Engine.UI;
using Odonata.Game.Bonuses;
using Odonata.Game.Content.Art;
using Odonata.Game.Core;
using Odonata.Game.Effects;

namespace Odonata.Game.Content.Resources;

/// <summary>
/// The bag game's resources: the bag template with its two animators, the prize pictures under
/// "BImage/", and the table row's amount text "BImage/BCointText".
/// </summary>
public static class BonusResources
{
    public const string BagTemplate = ResourcePaths.Objects.BonusBag;
    public const string AmountTemplate = ResourcePaths.BImage.BCointText;

    /// <summary>The bag's body radius, world units.</summary>
    public const float BagRadius = 0.44f;

    /// <summary>
    /// The shadow draws at 4, the sack at 6 and the number at 7, so the digits stay readable on the
    /// sack.
    /// </summary>
    public const int ShadowLayer = 4;
    public const int BagLayer = 6;

    public static void Install(Odonata.Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var t = engine.Templates;
        // Looked up with the first bag: its frames may still be being painted while the first scene shows.
        var bags = new Lazy<(Sprite[]? Frames, AnimatorController Moves, AnimatorController Feet)>(() =>
        {
            // Runs once, so what is found here serves later bags too: if the frames are missing at
            // that moment, the array stays null and bags get no sack picture and no walk. The lazy
            // value takes no lock, so bags must be built on one thread.
            var frames = t.LoadAsset<IReadOnlyList<Sprite>>(BagGamePainter.BagPath + ArtLibrary.FramesSuffix)?.ToArray();
            var open = t.LoadAsset<Sprite>(BagGamePainter.BagOpenPath);
            return (frames, Moves(), Feet(frames, open));
        }, LazyThreadSafetyMode.None);
        t.Register(BagTemplate, () => Bag(engine, bags.Value.Frames, bags.Value.Moves, bags.Value.Feet));
        t.Register(AmountTemplate, () => Amount(engine));
    }

    private static GameObject Bag(Odonata.Engine.Engine engine, Sprite[]? frames, AnimatorController moves, AnimatorController feet)
    {
        var obj = new GameObject(engine, "BonusBag");
        var rb = obj.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Dynamic;
        rb.GravityScale = 0f;
        obj.AddComponent<CircleCollider2D>().Radius = BagRadius;
        var area = obj.AddComponent<PointerArea>();
        area.Shape = PointerArea.AreaShape.Circle;
        // The whole body: a tap on the sack's edge counts.
        area.Radius = BagRadius + 0.02f;
        // Its clips address "Body" by name, so the child made below must keep that name.
        obj.AddComponent<Animator>().Controller = moves;
        var pop = obj.AddComponent<ScaleEffect>();
        pop._OnEnable = false;
        pop._StartScale = 1f;
        pop._OutScale = 1.3f;
        pop._TimeForEffect = 0.25f;

        // Child 0: the upright body, whose child 0 is the number.
        var body = new GameObject(engine, "Body", obj.Transform);
        // Holds the spin angle and the waddle angle in separate fields, so the two animators can
        // each write one without overwriting the other.
        body.AddComponent<BagPose>();
        var sack = body.AddComponent<SpriteRenderer>();
        sack.Sprite = frames is { Length: > 0 } ? frames[0] : null;
        sack.SortingOrder = BagLayer;
        // The clips here use an empty path, meaning this very object, so the pose and the sprite
        // renderer must sit beside this animator.
        body.AddComponent<Animator>().Controller = feet;
        var number = new GameObject(engine, "Number", body.Transform);
        number.Transform.LocalPosition = new Vector3(BagGamePainter.TagAt, -0.01f);
        var label = number.AddComponent<TextMesh>();
        label.Text = "0";
        label.FontSize = 0.27f;
        label.Bold = true;
        label.Color = Style.Hex("#3a1e04");
        label.SortingOrder = BagLayer + 1;

        // Hung from the root and not from Body, so it stays on the ground when the body hops, and
        // neither turns nor swells with it.
        var shadow = new GameObject(engine, "Shadow", obj.Transform);
        var shade = shadow.AddComponent<SpriteRenderer>();
        shade.Sprite = Templates.LoadAsset<Sprite>(BagGamePainter.BagPath + ArtLibrary.ShadowSuffix);
        shade.SortingOrder = ShadowLayer;

        obj.AddComponent<BonusBag>()._PlaceScale = Scenes.BonusScene.PlaceScale;
        return obj;
    }

    /// <summary>The bag's own moves: a hop while it runs, the spin, the chosen swell and the vanish.</summary>
    private static AnimatorController Moves()
    {
        var c = Parameters(new AnimatorController("BonusBag"));
        var hop = new AnimationClip("Hop", 0.32f, loop: true)
            .LocalPosition("Body", Interpolation.Linear, (0f, Vector3.Zero), (0.16f, new Vector3(0f, 0.06f, 0f)), (0.32f, Vector3.Zero));
        var stand = c.AddState("Stand", hop).WithSpeedParameter("speed");
        // One full turn in half a second, ending at 360 degrees, which looks the same as the 0
        // that the bag stands at.
        var spin = c.AddState("Spin", new AnimationClip("Spin", 0.5f).Add(AnimationBinding.Bind<BagPose, float>("Body", static (p, v) => p._Turn = v, "turn"), Interpolation.Linear, (0f, 0f), (0.5f, 360f)));
        var chosen = c.AddState("Chosen", new AnimationClip("Chosen", 0.4f)
            .LocalScale("Body", Interpolation.Linear, (0f, Vector3.One), (0.2f, new Vector3(1.3f)), (0.4f, new Vector3(1.15f))));
        // The event comes with the last key, when the body has shrunk to nothing, so the bag is
        // not told to disappear while still visible.
        var vanish = c.AddState("Vanish", new AnimationClip("Vanish", 0.3f)
            .LocalScale("Body", Interpolation.Linear, (0f, Vector3.One), (0.3f, Vector3.Zero))
            .AddEvent(0.3f, nameof(BonusBag.Disapear)));
        c.AnyState.TransitionTo(spin).When("go");
        // Only the spin returns by itself; the chosen and vanish states have no exit and hold
        // until another trigger.
        spin.TransitionTo(stand).ExitAt(1f);
        c.AnyState.TransitionTo(chosen).When("go2");
        c.AnyState.TransitionTo(vanish).When("dis");
        c.DefaultState = stand;
        return c;
    }

    /// <summary>The body's own: the feet and the waddle while it runs, the open mouth once chosen.</summary>
    private static AnimatorController Feet(Sprite[]? frames, Sprite? open)
    {
        var c = Parameters(new AnimatorController("BonusBagFeet"));
        // With no frames the controller has no states, but it still knows the parameters.
        if (frames is not { Length: > 0 }) return c;
        static void Show(SpriteRenderer r, Sprite s) => r.Sprite = s;
        // The waddle is spread over one walk cycle: with 8 frames at 12 a second it lasts 0.67 s,
        // leaning to 7 at 0.17 s, to -7 at 0.5 s and back to 0 at the end, so the loop has no
        // jump.
        var walk = AnimationClip.Frames<SpriteRenderer, Sprite>("", Show, frames, 12f, loop: true, "Walk")
            .Add(AnimationBinding.Bind<BagPose, float>("", static (p, v) => p._Rock = v, "rock"), Interpolation.Linear,
                (0f, 0f), (frames.Length / 12f * 0.25f, 7f), (frames.Length / 12f * 0.75f, -7f), (frames.Length / 12f, 0f));
        var run = c.AddState("Walk", walk).WithSpeedParameter("speed");
        c.DefaultState = run;
        if (open is not null)
        {
            // Holds the rock at 0, so a bag chosen in mid-waddle stands straight.
            var opened = c.AddState("Open", AnimationClip.Frames<SpriteRenderer, Sprite>("", Show, [open], 1f, loop: true, "Open")
                .Add(AnimationBinding.Bind<BagPose, float>("", static (p, v) => p._Rock = v, "rock"), Interpolation.Linear, (0f, 0f), (1f, 0f)));
            c.AnyState.TransitionTo(opened).When("go2");
        }
        return c;
    }

    private static AnimatorController Parameters(AnimatorController c)
    {
        c.AddTrigger("go");
        c.AddTrigger("go2");
        c.AddTrigger("dis");
        // Starts at 0, so the hop and the walk stand still until a speed is set.
        c.AddFloat("speed", 0f);
        return c;
    }

    private static GameObject Amount(Odonata.Engine.Engine engine)
    {
        var obj = new GameObject(engine, "BCointText");
        var rect = obj.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(250f, 100f);
        var text = obj.AddComponent<Text>();
        text.FontSize = 58f;
        text.Bold = true;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = Style.Hex("#ffe08a");
        text.Outline = true;
        text.OutlineWidth = 5f;
        text.OutlineColor = Style.Hex("#2a1606");
        text.Wrap = false;
        // With wrapping off, a long amount shrinks from 58 toward 30 to fit the box instead of
        // breaking into lines.
        text.BestFit = true;
        text.MinFontSize = 30f;
        text.RaycastTarget = false;
        return obj;
    }
}
