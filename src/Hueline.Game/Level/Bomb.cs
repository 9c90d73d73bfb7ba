using Hueline.Engine;
using Hueline.Engine.Ui;

namespace Hueline.Game.Level;

/// <summary>The player's bomb stock inside a level round: shown, spent, written straight back.</summary>
public sealed class Bomb : Component
{
    private int bombCount;
    public GameObject gameBomb;
    public GameObject gameNoBomb;
    public Text ingameBombs;
    public Text winB, loseB;

    protected override void Start()
    {
        // A stock stored below zero is shown and used as an empty one.
        bombCount = Math.Max(0, Prefs.GetInt("bomb"));
        ingameBombs.text = bombCount.ToString();
        UpdateText();
    }

    protected override void Update()
    {
        if (bombCount == 0) NoBombs();
    }

    public void UseBomb()
    {
        bombCount--;
        Prefs.SetInt("bomb", bombCount);
        ingameBombs.text = " " + bombCount;
        UpdateText();
    }

    public void AddBombs(int bombs)
    {
        bombCount += bombs;
        Prefs.SetInt("bomb", bombCount);
        ingameBombs.text = bombCount.ToString();
        UpdateText();
        gameBomb.SetActive(true);
        gameNoBomb.SetActive(false);
    }

    public int GetBombCount() => bombCount;

    private void UpdateText()
    {
        winB.text = ingameBombs.text;
        loseB.text = ingameBombs.text;
    }

    private void NoBombs()
    {
        gameBomb.SetActive(false);
        gameNoBomb.SetActive(true);
    }
}
