/*
 * Assembles, prepares and starts the web server. Build reads the settings, registers the services
 * and lays out the middleware; StartAsync then runs PrepareAsync before the listener opens, so the
 * schema exists before the first request or housekeeping pass. At run time a request enters Guard,
 * then passes routing, authentication, rate limiting and authorization before it reaches an
 * endpoint or hub. One settings object and one clock are registered for the whole process.
 */
using System.Data.Common;
using System.Security.Claims;
using System.Text.Json;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.SignalR;
using Quorvel.Online.Contracts;
using Quorvel.Server.Api;
using Quorvel.Server.Auth;
using Quorvel.Server.Realtime;
using Quorvel.Server.Storage;
using StackExchange.Redis;

namespace Quorvel.Server;

/// <summary>Builds the server: storage, authentication, rate limits, the HTTP calls and the two hubs.</summary>
public static class ServerHost
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    /// <param name="args">Command-line arguments (<c>--urls</c>, <c>--Quorvel:Name=value</c>).</param>
    /// <param name="clock">The server's clock; the system clock when null.</param>
    /// <param name="configure">Changes to the settings after configuration is read (tests).</param>
    /// <param name="logging">Extra logging set-up (tests).</param>
    public static WebApplication Build(string[] args, TimeProvider? clock = null, Action<ServerSettings>? configure = null, Action<ILoggingBuilder>? logging = null)
    {
        // The content root is the program's own folder, so configuration files are found there
        // whatever the working directory is.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        // Applied only when no address is configured, because UseUrls would override the
        // configured one.
        if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(DefaultUrl);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // Kestrel reports a larger body as a BadHttpRequestException with status 413, which
            // Guard turns into BodyTooLarge.
            k.Limits.MaxRequestBodySize = Limits.MaxBodyBytes;
        });
        // Request logs show paths only; tokens travel in headers, which are never logged.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        logging?.Invoke(builder.Logging);

        // Get answers null when the section is absent, so the defaults of ServerSettings then
        // apply.
        var settings = builder.Configuration.GetSection("Quorvel").Get<ServerSettings>() ?? new ServerSettings();
        // Must run before the registrations below: the Redis choice is made from these values
        // while Build runs.
        configure?.Invoke(settings);
        var services = builder.Services;
        services.AddSingleton(settings);
        services.AddSingleton(clock ?? TimeProvider.System);
        // Made once per start, so a restarted process counts as a new instance, and the slots of
        // the old one drop once it has been silent for InstanceTimeoutSeconds.
        services.AddSingleton(new InstanceId(Ids.NewHexId()));
        // The factory runs when the store is first asked for, so the SQLite folder is created only
        // if SQLite is used. A null or empty Postgres setting selects SQLite.
        services.AddSingleton<IGameStore>(_ => new SqlGameStore(settings.Postgres is { Length: > 0 } pg
            ? new PostgresDialect(pg)
            : new SqliteDialect(SqlitePath(settings))));
        services.AddSingleton<TokenService>();
        // Registered so that SignalR takes this one filter from the container; it would create a
        // new one per call for an unregistered type.
        services.AddSingleton<HubGuard>();
        services.AddSingleton<Sweeper>();
        // Hosts the singleton above instead of a second Sweeper, so code that resolves Sweeper
        // gets the running one.
        services.AddHostedService(sp => sp.GetRequiredService<Sweeper>());

        // The core services only: no cookies, so no data-protection keys to keep.
        services.AddAuthenticationCore(o =>
        {
            o.DefaultScheme = TokenAuthHandler.SchemeName;
            o.AddScheme<TokenAuthHandler>(TokenAuthHandler.SchemeName, null);
        });
        // ASP.NET Core's authentication handler base takes a UrlEncoder, which
        // AddAuthenticationCore does not register.
        services.AddSingleton(System.Text.Encodings.Web.UrlEncoder.Default);
        // The fallback covers endpoints that carry no authorization data of their own; one meant
        // for callers without a token must allow anonymous access explicitly.
        services.AddAuthorizationBuilder()
            .SetFallbackPolicy(new AuthorizationPolicyBuilder(TokenAuthHandler.SchemeName).RequireAuthenticatedUser().Build());
        services.AddRateLimiter(o =>
        {
            // Two sessions behind one address have two "t:" keys and so separate budgets, while
            // their logins share one "a:" key. The prefixes keep a token hash and an address from
            // meeting in one partition.
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(context =>
            {
                var provider = context.RequestServices.GetRequiredService<TimeProvider>();
                var second = TimeSpan.FromSeconds(1);
                if (context.User.FindFirstValue(TokenAuthHandler.TokenHashClaim) is { } token)
                    return RateLimitPartition.Get("t:" + token, _ => new ClockWindowLimiter(provider, settings.RequestsPerSecond, second));
                // Connections without a remote address share the single key "a:".
                var address = context.Connection.RemoteIpAddress?.ToString() ?? "";
                return RateLimitPartition.Get("a:" + address, _ => new ClockWindowLimiter(provider, settings.AnonymousRequestsPerSecond, second));
            });
            // A rejection is not an exception and does not reach Guard, so the error body is
            // written here.
            o.OnRejected = (rejected, _) => new ValueTask(ApiErrors.WriteAsync(rejected.HttpContext, ErrorCodes.RateLimited, "Too many requests; slow down."));
        });

        var signalR = services.AddSignalR(o =>
        {
            o.EnableDetailedErrors = false;
            o.MaximumReceiveMessageSize = 32 * 1024;
            o.AddFilter<HubGuard>();
        });
        // Without Redis a group message reaches only connections of this process, so instances
        // sharing a store need it. The prefix separates these channels from other users of the
        // same Redis.
        if (settings.Redis is { Length: > 0 } redis)
            signalR.AddStackExchangeRedis(redis, o => o.Configuration.ChannelPrefix = RedisChannel.Literal("quorvel"));

        var app = builder.Build();
        // Outermost, so that it catches what any later step throws.
        app.Use(Guard);
        app.UseRouting();
        app.UseAuthentication();
        // After authentication, because the limiter picks its partition by the token claim; before
        // authorization, so that refused calls are counted too.
        app.UseRateLimiter();
        app.UseAuthorization();
        Endpoints.Map(app);
        app.MapHub<RoomHub>(HubRoutes.Room);
        app.MapHub<ChatHub>(HubRoutes.Chat);
        return app;
    }

    static string SqlitePath(ServerSettings settings)
    {
        var folder = settings.ResolveDataDirectory();
        // SQLite can create the database file but not its folder. An existing folder is left as it
        // is.
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, "quorvel.db");
    }

    /// <summary>Creates the schema and loads the title-data seed. A bad seed is logged and the stored title data kept.</summary>
    public static async Task PrepareAsync(WebApplication app)
    {
        var store = app.Services.GetRequiredService<IGameStore>();
        await store.InitializeAsync();
        var settings = app.Services.GetRequiredService<ServerSettings>();
        var seed = settings.TitleDataSeed ?? Path.Combine(AppContext.BaseDirectory, "title-data.json");
        if (!File.Exists(seed))
        {
            app.Logger.LogWarning("No title-data seed at {Path}; the stored title data stays.", seed);
            return;
        }
        try
        {
            // The seed is parsed before the store is called, so malformed JSON leaves the stored
            // data untouched. File and database errors are not caught here and stop the start.
            await store.ReplaceTitleDataAsync(Endpoints.ReadSeed(await File.ReadAllTextAsync(seed)));
        }
        catch (JsonException e)
        {
            app.Logger.LogError("Title-data seed {Path} is not valid: {Error}; the stored title data stays.", seed, e.Message);
        }
    }

    /// <summary>Prepares and starts the server; answers the address it listens on.</summary>
    public static async Task<string> StartAsync(WebApplication app)
    {
        await PrepareAsync(app);
        await app.StartAsync();
        // Read after the start, because a configured port 0 has its real number only then. With
        // several addresses, just the first is answered.
        var addresses = app.Services.GetRequiredService<Microsoft.AspNetCore.Hosting.Server.IServer>().Features.Get<IServerAddressesFeature>()!.Addresses;
        return addresses.First();
    }

    /// <summary>Every failure leaves as an <see cref="ApiError"/>: refusals with their code, faults as 500 or 503, never a bare page.</summary>
    static async Task Guard(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context);
        }
        catch (GameError e)
        {
            await ApiErrors.WriteAsync(context, e.Code, e.Message);
        }
        catch (BadHttpRequestException e)
        {
            // A status of 413 becomes BodyTooLarge; any other, such as 400 for a malformed
            // request, becomes InvalidRequest.
            int code = e.StatusCode == StatusCodes.Status413PayloadTooLarge ? ErrorCodes.BodyTooLarge : ErrorCodes.InvalidRequest;
            await ApiErrors.WriteAsync(context, code, "The request is not valid.");
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
        }
        catch (Exception e) when (e is DbException or TimeoutException or RedisException)
        {
            // SQLite and PostgreSQL driver errors both derive from DbException, so either database
            // ends here.
            LogFault(context, e);
            await ApiErrors.WriteAsync(context, ErrorCodes.ServiceUnavailable, "The service is unavailable; try again later.");
        }
        catch (Exception e)
        {
            // Also takes a cancellation that the client did not cause. The exception's text goes
            // to the log only; the caller gets a fixed sentence.
            LogFault(context, e);
            await ApiErrors.WriteAsync(context, ErrorCodes.InternalError, "The server could not complete the call.");
        }
    }

    static void LogFault(HttpContext context, Exception e) =>
        context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Quorvel.Server")
            .LogError("{Method} {Path} failed: {Type}: {Error}", context.Request.Method, context.Request.Path, e.GetType().Name, e.Message);
}
