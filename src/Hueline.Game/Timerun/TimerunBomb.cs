using Hueline.Engine;
using Hueline.Engine.Ui;
using Hueline.Game.Board;

namespace Hueline.Game.Timerun;

/// <summary>The bomb stock inside a time run; the finish panel shows it too.</summary>
public sealed class TimerunBomb : BombStock
{
    public Text finishB;

    protected override void UpdateText() => finishB.text = ingameBombs.text;

    protected override void RemapReferences(ReferenceMap map)
    {
        base.RemapReferences(map);
        map.Ref(ref finishB);
    }
}
