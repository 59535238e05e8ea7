using Microsoft.AspNetCore.Http.Features;

namespace Halka.Server.Duel;

/// <summary>
/// Stands in for the server's upgrade feature, so a WebSocket is built on a <see cref="FrameCountingStream"/>;
/// installed before the WebSocket middleware looks for the feature. Only an upgrade pays for it.
/// </summary>
public sealed class FrameCountingUpgrade : IHttpUpgradeFeature
{
    private readonly IHttpUpgradeFeature inner;

    private FrameCountingUpgrade(IHttpUpgradeFeature inner)
    {
        this.inner = inner;
    }

    /// <summary>The counting stream, once the connection is upgraded.</summary>
    public FrameCountingStream? Stream { get; private set; }

    public bool IsUpgradableRequest => inner.IsUpgradableRequest;

    public async Task<Stream> UpgradeAsync()
    {
        Stream = new FrameCountingStream(await inner.UpgradeAsync());
        return Stream;
    }

    public static Task Install(HttpContext context, RequestDelegate next)
    {
        if (context.Features.Get<IHttpUpgradeFeature>() is { IsUpgradableRequest: true } upgrade)
            context.Features.Set<IHttpUpgradeFeature>(new FrameCountingUpgrade(upgrade));
        return next(context);
    }
}
