using Hueline.Engine;
using Hueline.Engine.Ui;
using Hueline.Game.Board;

namespace Hueline.Game.Level;

/// <summary>The bomb stock inside a level round; the win and lose panels show it too.</summary>
public sealed class Bomb : BombStock
{
    public Text winB, loseB;

    protected override void UpdateText()
    {
        winB.text = ingameBombs.text;
        loseB.text = ingameBombs.text;
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        base.RemapReferences(map);
        map.Ref(ref winB);
        map.Ref(ref loseB);
    }
}
