using System.Numerics;
using Odonata.Engine;
using Odonata.Engine.Backend;
using Odonata.Engine.Rendering;
using Odonata.Engine.Storage;
using Odonata.Engine.UI;
using Odonata.Game.Bonuses;
using Odonata.Game.Content.Scenes;
using Odonata.Game.Platform;
using Odonata.Game.Tests.Flow;

namespace Odonata.Game.Tests.Bonuses;

/// <summary>A clock that moves only when told, for the advert service's cap.</summary>
internal sealed class StepClock : TimeProvider
{
    public DateTimeOffset Now = new(2026, 12, 24, 20, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;
}

/// <summary>The game's scenes from "Bonus" on, with the advert service on a clock the test moves.</summary>
internal sealed class BonusRig : IDisposable
{
    public BonusRig(Action<IPreferenceStore>? prefs = null, string start = BonusScene.Name)
    {
        Flow = new FlowRig(prefs, start, engine =>
        {
            Adverts = new LocalAdverts(Clock) { Player = static e => AdvertReel.Play(e) };
            engine.Templates.RegisterAsset(LocalAdverts.AssetPath, Adverts);
        });
    }

    public FlowRig Flow { get; }
    public StepClock Clock { get; } = new();
    public LocalAdverts Adverts { get; private set; } = null!;
    public IPreferenceStore Prefs => Flow.Prefs;
    public Odonata.Engine.Engine Engine => Flow.Engine;

    public BonusGame Game => GameObject.Find("SceneManager")!.GetComponent<BonusGame>()!;

    public List<BonusBag> Bags
    {
        get
        {
            var list = new List<BonusBag>();
            if (GameObject.Find("Bags") is not { } parent) return list;
            for (var i = 0; i < parent.Transform.ChildCount; i++)
                if (parent.Transform.GetChild(i).GameObject is { IsDestroyed: false } o && o.GetComponent<BonusBag>() is { } bag) list.Add(bag);
            return list;
        }
    }

    public BonusBag Bag(int number) => Bags.Single(b => b.Number() == number);

    /// <summary>The offer is up; the player presses play; the bags come and stand for their first taps.</summary>
    public void PlayUntilStopped()
    {
        Flow.RunUntil(() => Flow.Any("Canvas/Offer").ActiveInHierarchy, 2);
        Flow.RunFor(0.4);
        Flow.Tap("Canvas/Offer/Play");
        WaitStopped();
    }

    public void WaitStopped() => Flow.RunUntil(() => Bags.Count == BonusGame.BagCount && Bags.All(b => b._Toch), 25);

    public void WaitRunning() => Flow.RunUntil(() => Bags.Count == BonusGame.BagCount && Bags.All(b => b._Run), 25);

    /// <summary>A press and release on the bag, where the player sees it.</summary>
    public void Tap(BonusBag bag)
    {
        var at = Camera.Main!.WorldToCanvasPoint(bag.Transform.Position);
        Flow.Backend.Next(input => input.PushPointer(PointerPhase.Down, at));
        Engine.RunFrame();
        Flow.Backend.Next(input => input.PushPointer(PointerPhase.Up, at));
        Engine.RunFrame();
    }

    /// <summary>The number of the bag holding the first prize named <paramref name="name"/>.</summary>
    public int NumberOf(string name) => Array.IndexOf(Game._BName, name) + 1;

    public Text Text(string path) => Flow.Get<Text>(path);

    public void AssertClean() => Flow.AssertClean();

    public void Dispose() => Flow.Dispose();
}
