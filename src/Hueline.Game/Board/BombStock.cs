using Hueline.Engine;
using Hueline.Engine.Ui;
using Hueline.Game.Shell;

namespace Hueline.Game.Board;

/// <summary>
/// The player's bomb stock inside a round: loaded from the store, shown, spent, written straight
/// back. A mode's stock names the end-panel texts it keeps in step (UpdateText).
/// </summary>
public abstract class BombStock : Component
{
    private int bombCount;
    public GameObject gameBomb;
    public GameObject gameNoBomb;
    public Text ingameBombs;

    protected abstract void UpdateText();

    protected override void Start()
    {
        bombCount = Counts.StoredBombs();
        ingameBombs.text = bombCount.ToString();
        UpdateText();
    }

    protected override void Update()
    {
        if (bombCount == 0) NoBombs();
    }

    public void UseBomb()
    {
        // Only a bomb in stock can be taken; a blast that reaches here with none left takes nothing.
        if (bombCount > 0) bombCount--;
        SaveKeys.bombs.Set(bombCount);
        ingameBombs.text = " " + bombCount;
        UpdateText();
    }

    public void AddBombs(int bombs)
    {
        bombCount = Counts.Plus(bombCount, bombs);
        SaveKeys.bombs.Set(bombCount);
        ingameBombs.text = bombCount.ToString();
        UpdateText();
        gameBomb.SetActive(true);
        gameNoBomb.SetActive(false);
    }

    public int GetBombCount() => bombCount;

    /// <summary>Takes the stock again from the store, after something outside the round (a gift) changed it.</summary>
    public void Reload()
    {
        bombCount = Counts.StoredBombs();
        ingameBombs.text = bombCount.ToString();
        UpdateText();
        gameBomb.SetActive(bombCount > 0);
        gameNoBomb.SetActive(bombCount == 0);
    }

    private void NoBombs()
    {
        gameBomb.SetActive(false);
        gameNoBomb.SetActive(true);
    }

    protected override void RemapReferences(ReferenceMap map)
    {
        map.Ref(ref gameBomb);
        map.Ref(ref gameNoBomb);
        map.Ref(ref ingameBombs);
    }
}
