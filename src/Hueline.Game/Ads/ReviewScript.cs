using Hueline.Engine;

namespace Hueline.Game.Ads;

/// <summary>
/// The store review request. For now it only records that a request is due (a flag and a log line);
/// the component that asks the store comes with the services.
/// </summary>
public class ReviewScript
{
    public static bool askReview;

    /// <summary>A timed sequence, run by the component that asks for the review.</summary>
    public static IEnumerator<float> RequestReviews()
    {
        yield return 1f;
        askReview = true;
        Log.Info("A store review is due.");
    }
}
