using Playbox.GameParts;

namespace Playbox.Games.LightsOut;

/// <summary>
/// The Lights Out controller: three boards against one clock; a cleared board scores and deals the next, the third
/// wins. The board's buttons call <see cref="Press"/>; the scene draws <see cref="lights"/>.
/// </summary>
public sealed class LightsOutGame : GameController
{
    public int difficulty;
    public bool victory;
    public bool[] lights = new bool[LightsOutRules.Cells];
    public int presses, fewest, boardsCleared;

    /// <summary>Raised after each change of the lights, so the board redraws.</summary>
    public event Action? Changed;

    public LightsOutGame() : base(new Countdown(LightsOutRules.ClockSeconds, CountdownOrder.DecrementThenTest), "LightsOutHighScore", "LightsOut",
        EndTexts.YourScoreWas) { }

    public bool gameOver => end.Done;

    protected override void Start()
    {
        var found = OpenGame();
        found.FinishedWindow?.SetActive(false);
        difficulty = gameManager?.GameDifficulty ?? 0;
        Deal();
        GameStarted();
    }

    protected override void Update()
    {
        rolling.Step(Time.deltaTime);
        if (!gameOver && countdown.Tick(Time.deltaTime)) end.Run(score, won: false, difficulty, countdown.TimeLeft);
        Achievements();
    }

    public void Achievements()
    {
        foreach (var key in LightsOutRules.TrophyKeys(difficulty, victory, highScore, timeLeft)) Prefs.SetInt(key, 1);
    }

    public void Press(int cell)
    {
        if (gameOver || isPaused || cell is < 0 or >= LightsOutRules.Cells) return;
        LightsOutRules.Press(lights, cell);
        presses++;
        if (LightsOutRules.Cleared(lights))
        {
            rolling.Add(LightsOutRules.Points(difficulty, presses, fewest));
            if (++boardsCleared >= LightsOutRules.BoardsPerGame)
            {
                victory = true;
                end.Run(score, won: true, difficulty, countdown.TimeLeft);
            }
            else Deal();
        }
        Changed?.Invoke();
    }

    private void Deal()
    {
        (lights, fewest) = LightsOutRules.Deal(difficulty, DealRandom.Range);
        presses = 0;
        Changed?.Invoke();
    }
}
