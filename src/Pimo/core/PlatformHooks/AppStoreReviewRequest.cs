using System.Collections;
using Engine;
using Engine.Hosting;

namespace PimoStoreReview;

/// <summary>The store's review prompt, which this platform does not offer.</summary>
public static class AppStoreReviewRequest
{
    public static void RequestReview() { }
}
