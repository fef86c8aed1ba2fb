using Tessera.Platform;

namespace Tessera.Game;

/// <summary>
/// The game screen's score and best score labels: a rise counts up to its new value over <see cref="CountSeconds"/>
/// of game time instead of jumping, and beating the best score the slot had when the game started shows the
/// "New best!" banner over the score for <see cref="BannerSeconds"/> with its sound, once per game. What the labels
/// show is only presentation: the score itself is the game flow's, and is saved as it changes.
/// </summary>
public sealed class ScoreCounter : MonoHandler
{
    public const float CountSeconds = 0.3f;

    public const float BannerSeconds = 2f;

    public const string NewBestSound = "newBest";

    public ITextElement? scoreText;

    public ITextElement? bestText;

    /// <summary>The banner's object, shown while the moment lasts.</summary>
    public SceneObject? banner;

    private readonly ScoreCount score = new();
    private readonly ScoreCount best = new();
    private int bestAtStart;
    private bool beaten;
    private float bannerLeft;

    /// <summary>The banner is up.</summary>
    public bool NewBestShown => bannerLeft > 0f;

    /// <summary>This game has beaten the best score its slot had when it started.</summary>
    public bool NewBest => beaten;

    public int ShownScore => score.Shown;

    public int ShownBest => best.Shown;

    public override bool IsIdle => score.Done && best.Done && bannerLeft <= 0f;

    /// <summary>A game starts (or resumes) with these values: shown at once, and its best is the one to beat.</summary>
    public void StartGame(int currentScore, int bestScore)
    {
        bestAtStart = bestScore;
        beaten = false;
        bannerLeft = 0f;
        banner?.SetActive(false);
        score.Jump(currentScore);
        best.Jump(bestScore);
        Write();
    }

    /// <summary>The values after a change: a rise counts up, anything else is shown at once.</summary>
    public void CountTo(int currentScore, int bestScore)
    {
        score.To(currentScore);
        best.To(bestScore);

        // A slot's first points are no record to celebrate: there was nothing to beat.
        if (!beaten && bestAtStart > 0 && currentScore > bestAtStart)
        {
            beaten = true;
            bannerLeft = BannerSeconds;
            banner?.SetActive(true);
            SoundManager.Instance?.SoundPlayOneShot(NewBestSound);
        }

        Write();
    }

    protected override void OnFrame()
    {
        if (IsIdle)
        {
            return;
        }

        float dt = Time.DeltaTime;
        score.Step(dt);
        best.Step(dt);
        if (bannerLeft > 0f)
        {
            bannerLeft -= dt;
            if (bannerLeft <= 0f)
            {
                bannerLeft = 0f;
                banner?.SetActive(false);
            }
        }

        Write();
    }

    private void Write()
    {
        score.WriteTo(scoreText);
        best.WriteTo(bestText);
    }
}
