using System.Threading.RateLimiting;
using Halka.Server.Accounts;
using Halka.Server.Duel;
using Halka.Server.Options;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.RateLimiting;

namespace Halka.Server.Limits;

/// <summary>
/// Per-address limits on what costs the server most to repeat: opening a duel connection (the upgrade and its
/// account read) and registering a guest (a database write). Each address has a bucket per kind that refills
/// evenly over its window; a request that finds it empty gets HTTP 429 before any of that work. Behind a proxy
/// (--trust-proxy) the address is the one the proxy puts in X-Forwarded-For, and only on requests from the proxy.
/// </summary>
public static class AddressLimits
{
    public static void AddAddressLimits(this IServiceCollection services, ServerOptions options)
    {
        services.AddSingleton<RefusalLog>();
        if (options.TrustProxy != null && TrustedProxies.TryParse(options.TrustProxy, out var proxies))
            services.Configure<ForwardedHeadersOptions>(o =>
            {
                o.ForwardedHeaders = ForwardedHeaders.XForwardedFor;
                // The defaults trust loopback; only what the option names counts.
                o.KnownProxies.Clear();
                o.KnownIPNetworks.Clear();
                foreach (var proxy in proxies)
                    o.KnownIPNetworks.Add(proxy);
                // The last address, the one the proxy itself added: the ones before it are the client's word.
                o.ForwardLimit = 1;
            });
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context => Partition(context, options));
            o.OnRejected = (rejected, _) =>
            {
                if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var after))
                    rejected.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(after.TotalSeconds)).ToString(
                        System.Globalization.CultureInfo.InvariantCulture);
                rejected.HttpContext.RequestServices.GetRequiredService<RefusalLog>().Refused(rejected.HttpContext);
                return ValueTask.CompletedTask;
            };
        });
    }

    public static void UseAddressLimits(this WebApplication app, ServerOptions options)
    {
        if (options.TrustProxy != null)
            app.UseForwardedHeaders();
        app.UseRateLimiter();
    }

    private static RateLimitPartition<string> Partition(HttpContext context, ServerOptions options)
    {
        var request = context.Request;
        if (request.Path == DuelEndpoint.Path && options.ConnectLimit > 0)
            return Bucket("connect " + ClientAddress.Of(context), options.ConnectLimit, options.ConnectWindow);
        if (request.Path == ActionEndpoint.Path && options.RegisterLimit > 0 && ActionEndpoint.IsRegistration(request.Query))
            return Bucket("register " + ClientAddress.Of(context), options.RegisterLimit, options.RegisterWindow);
        return RateLimitPartition.GetNoLimiter("");
    }

    /// <summary>Full at first, so a burst of <paramref name="limit"/> passes; then one more every window / limit.</summary>
    private static RateLimitPartition<string> Bucket(string key, int limit, TimeSpan window) =>
        RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = limit,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = window / limit,
            QueueLimit = 0,
            AutoReplenishment = true,
        });
}
