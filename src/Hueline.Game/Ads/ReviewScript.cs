using Hueline.Engine;
using Hueline.Engine.Services;

namespace Hueline.Game.Ads;

/// <summary>
/// The store review request, a timed sequence the caller runs on its own component. Whether a
/// rating dialog shows is the review service's call; the game only hears whether the launch failed.
/// </summary>
public sealed class ReviewScript : Component
{
    public static IReviewManager _reviewManager;
    public static object _playReviewInfo;
    /// <summary>Set when a request starts, whatever comes of it.</summary>
    public static bool askReview;

    public static IEnumerator<float> RequestReviews()
    {
        askReview = true;
        // Each request keeps its own handle and operations, even if a later one replaces the shared handle.
        var manager = Platform.review.NewManager();
        _reviewManager = manager;
        var request = manager.RequestReviewFlow();
        while (!request.isDone) yield return Wait.Frame;
        if (request.error != ReviewErrorCode.NoError) yield break;

        _playReviewInfo = request.result;
        var launch = manager.LaunchReviewFlow(_playReviewInfo);
        while (!launch.isDone) yield return Wait.Frame;
        _playReviewInfo = null;
        if (launch.error != ReviewErrorCode.NoError) Platform.analytics.LogEvent("review_error");
    }
}
