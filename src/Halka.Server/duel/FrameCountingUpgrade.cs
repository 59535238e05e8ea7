using Microsoft.AspNetCore.Http.Features;

namespace Halka.Server.Duel;

/// <summary>
/// Stands in for the server's upgrade feature on the duel path, so the WebSocket is built on a
/// <see cref="FrameCountingStream"/>; installed before the WebSocket middleware looks for the feature.
/// </summary>
public sealed class FrameCountingUpgrade : IHttpUpgradeFeature
{
    private readonly IHttpUpgradeFeature inner;

    private FrameCountingUpgrade(IHttpUpgradeFeature inner)
    {
        this.inner = inner;
    }

    /// <summary>The counting stream, once the connection is upgraded.</summary>
    public FrameCountingStream Stream { get; private set; }

    public bool IsUpgradableRequest => inner.IsUpgradableRequest;

    public async Task<Stream> UpgradeAsync()
    {
        Stream = new FrameCountingStream(await inner.UpgradeAsync());
        return Stream;
    }

    public static Task Install(HttpContext context, RequestDelegate next)
    {
        if (context.Request.Path == DuelEndpoint.Path && context.Features.Get<IHttpUpgradeFeature>() is { } upgrade)
            context.Features.Set<IHttpUpgradeFeature>(new FrameCountingUpgrade(upgrade));
        return next(context);
    }
}
