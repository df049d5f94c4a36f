using Odonata.Engine;
using Odonata.Game.Core;

namespace Odonata.Game.Progression;

/// <summary>The world map: points at the mission in play and marks every level before it as passed.</summary>
public sealed class Map : Behaviour
{
    /// <summary>One place per level, index = level - 1.</summary>
    public List<Transform> _Points = [];

    public Transform? _Arrow;

    /// <summary>One mark per level, index = level - 1; those of the levels before the one shown are switched on.</summary>
    public List<GameObject?> _BossEnable = [];

    protected override void Start()
    {
        var level = Levels.InPlay(GameObject.Engine.Prefs);
        if (_Arrow is not null && level >= 1 && level <= _Points.Count && _Points[level - 1] is { } point)
            _Arrow.Position = point.Position;
        for (var i = 0; i < 20 && i + 1 < level; i++)
            if (i < _BossEnable.Count && _BossEnable[i] is { } mark)
                mark.SetActive(true);
    }
}
