/*
 * Carries an HTTP status, an error code and a readable message out of a handler from any depth.
 * The factories fix the status and, except for Conflict, the code; a caller needing another pair,
 * such as 429 with "analytics_quota", uses the constructor.
 */
namespace Playbox.Server.Http;

/// <summary>Ends a request with a JSON error envelope; thrown by handlers, written by the error middleware.</summary>
internal sealed class ApiException(int status, string code, string message) : Exception(message)
{
    public int Status { get; } = status;
    public string Code { get; } = code;

    public static ApiException BadRequest(string message) => new(400, "bad_request", message);
    public static ApiException Unauthorized(string message = "a valid session token is required") => new(401, "unauthorized", message);
    public static ApiException Forbidden(string message) => new(403, "forbidden", message);
    public static ApiException NotFound(string message = "not found") => new(404, "not_found", message);
    /// <summary>
    /// The caller picks the code, as with "nickname_taken".
    /// </summary>
    public static ApiException Conflict(string code, string message) => new(409, code, message);
    public static ApiException TooLarge(string message = "request body too large") => new(413, "payload_too_large", message);
}
