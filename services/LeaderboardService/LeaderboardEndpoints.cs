/*
 * Registers the leaderboard's routes on the app and turns HTTP requests into store calls.
 * LeaderboardHost.StartAsync calls Map once, after adding the rate limiter and before the app
 * starts listening. A request to the entries path passes the board key check when one is
 * configured, then the handler validates its input, and only then does Guard run the store call.
 * Refusals go through Error, so they share one JSON shape and differ in status and text.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace Drift.Leaderboard.Service;

/// <summary>The HTTP surface: health, upload and download, with validation and the optional board key.</summary>
internal static class LeaderboardEndpoints
{
    public static void Map(WebApplication app, LeaderboardStore store, BoardKeyCheck keyCheck, TimeProvider time)
    {
        var log = app.Logger;

        // Without a configured key the middleware is not added at all. The rate limiter is already
        // in the pipeline, so requests with a wrong key still use up permits.
        if (keyCheck.Enabled)
        {
            app.Use(async (http, next) =>
            {
                // The health path is not covered, so EmbeddedLeaderboard can probe a keyed board
                // without knowing its key. A missing header becomes an empty string, which Accepts
                // refuses.
                if (http.Request.Path.StartsWithSegments(LeaderboardProtocol.EntriesPath)
                    && !keyCheck.Accepts(http.Request.Headers[LeaderboardProtocol.BoardKeyHeader].ToString()))
                {
                    await Error(StatusCodes.Status401Unauthorized, "missing or wrong board key").ExecuteAsync(http);
                    return;
                }
                await next(http);
            });
        }

        // The probe compares this name with the same constant; any other value makes it treat the
        // port as held by another program.
        app.MapGet(LeaderboardProtocol.HealthPath, () =>
            Results.Json(new HealthResponse { Service = LeaderboardProtocol.ServiceName }, LeaderboardJsonContext.Default.HealthResponse));

        app.MapPost(LeaderboardProtocol.EntriesPath, async (HttpContext http) =>
        {
            // Only JSON: a web page can send a cross-site text/plain POST to a loopback port without asking first,
            // but a JSON POST needs a CORS preflight, which this service never grants.
            if (!http.Request.HasJsonContentType())
                return Error(StatusCodes.Status415UnsupportedMediaType, "body must be application/json");

            UploadRequest? body;
            try
            {
                body = await JsonSerializer.DeserializeAsync(http.Request.Body, LeaderboardJsonContext.Default.UploadRequest, http.RequestAborted);
            }
            catch (JsonException)
            {
                return Error(StatusCodes.Status400BadRequest, "body is not a valid upload (userId text, name text, score whole number)");
            }
            catch (BadHttpRequestException e)
            {
                // Keeps the status the server chose, such as 413 when the body exceeds
                // MaxRequestBodyBytes.
                return Error(e.StatusCode, "request body refused");
            }

            // Reached by the JSON literal null; a zero-length body throws JsonException above.
            if (body is null) return Error(StatusCodes.Status400BadRequest, "body is empty");
            if (!LeaderboardRules.IsValidUserId(body.UserId))
                return Error(StatusCodes.Status400BadRequest, "userId must be 16-64 characters of A-Z, a-z, 0-9 and '-'");
            string? name = LeaderboardRules.ValidateName(body.Name, out string? nameError);
            if (name is null) return Error(StatusCodes.Status400BadRequest, nameError!);
            // A missing score is null and fails the pattern. The range check must come before the
            // cast to int below, which would otherwise wrap: 4294967297 would be stored as 1.
            if (body.Score is not long score || !LeaderboardRules.IsValidScore(score))
                return Error(StatusCodes.Status400BadRequest, "score must be a whole number 0..2147483647");

            return Guard(log, () =>
            {
                store.Upsert(body.UserId!, name, (int)score, time.GetUtcNow());
                return Results.NoContent();
            });
        });

        app.MapGet(LeaderboardProtocol.EntriesPath, (HttpContext http) =>
        {
            int limit = LeaderboardRules.DefaultLimit;
            string? limitText = http.Request.Query["limit"];
            if (limitText is not null)
            {
                // NumberStyles.None takes digits only, so "+5", " 5" and an empty value get 400,
                // as does a repeated parameter, which arrives joined as "5,6".
                if (!int.TryParse(limitText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out limit) || limit < 1)
                    return Error(StatusCodes.Status400BadRequest, "limit must be a whole number 1 or more");
                // Too large a limit is lowered, not refused.
                limit = Math.Min(limit, LeaderboardRules.MaxLimit);
            }

            string? me = http.Request.Headers[LeaderboardProtocol.UserIdHeader];
            if (string.IsNullOrEmpty(me)) me = null;
            else if (!LeaderboardRules.IsValidUserId(me))
                return Error(StatusCodes.Status400BadRequest, $"{LeaderboardProtocol.UserIdHeader} is not a valid user id");

            // Top reads its rows into a list inside Guard, so a read fault surfaces before any of
            // the response is written.
            return Guard(log, () => Results.Json(new EntriesResponse { Entries = store.Top(limit, me) },
                LeaderboardJsonContext.Default.EntriesResponse));
        });
    }

    private static IResult Error(int status, string message) =>
        Results.Json(new ErrorResponse { Error = message }, LeaderboardJsonContext.Default.ErrorResponse, statusCode: status);

    // A storage fault (disk full, file removed, locked too long) answers 503 and is logged instead of a bare 500.
    private static IResult Guard(ILogger log, Func<IResult> work)
    {
        try
        {
            return work();
        }
        catch (SqliteException e)
        {
            log.LogError(e, "leaderboard storage failed");
            return Error(StatusCodes.Status503ServiceUnavailable, "storage unavailable");
        }
    }
}
