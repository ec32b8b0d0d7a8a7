using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Playbox.Server.Http;

/// <summary>
/// Maps routes and remembers the methods of each path, so that a known path asked with another method answers 405
/// with its Allow list instead of falling through to 404.
/// </summary>
internal sealed class Routes
{
    private static readonly string[] AllMethods = ["GET", "HEAD", "POST", "PUT", "PATCH", "DELETE", "OPTIONS"];

    private readonly IEndpointRouteBuilder _builder;
    private readonly string _prefix;
    private readonly Dictionary<string, (IEndpointRouteBuilder Builder, string Pattern, List<string> Methods)> _paths;

    public Routes(IEndpointRouteBuilder builder) : this(builder, "", []) { }

    private Routes(IEndpointRouteBuilder builder, string prefix,
        Dictionary<string, (IEndpointRouteBuilder, string, List<string>)> paths)
    {
        _builder = builder;
        _prefix = prefix;
        _paths = paths;
    }

    /// <summary>Routes under <paramref name="prefix"/>, sharing this table's method lists.</summary>
    public Routes Group(string prefix) => new(_builder.MapGroup(prefix), _prefix + prefix, _paths);

    public Routes Get(string pattern, RequestDelegate handler) => Map(pattern, handler, "GET");
    public Routes Post(string pattern, RequestDelegate handler) => Map(pattern, handler, "POST");
    public Routes Put(string pattern, RequestDelegate handler) => Map(pattern, handler, "PUT");
    public Routes Patch(string pattern, RequestDelegate handler) => Map(pattern, handler, "PATCH");

    public Routes Map(string pattern, RequestDelegate handler, params string[] methods)
    {
        _builder.MapMethods(pattern, methods, handler);
        var key = _prefix + pattern;
        if (!_paths.TryGetValue(key, out var entry))
            _paths[key] = entry = (_builder, pattern, []);
        entry.Methods.AddRange(methods);
        return this;
    }

    /// <summary>Call once, after every route is mapped.</summary>
    public void MapWrongMethods()
    {
        foreach (var (builder, pattern, methods) in _paths.Values)
        {
            var allow = string.Join(", ", methods);
            var others = AllMethods.Except(methods, StringComparer.Ordinal).ToArray();
            builder.MapMethods(pattern, others, ctx =>
            {
                ctx.Response.Headers.Allow = allow;
                throw new ApiException(405, "method_not_allowed", $"use {allow}");
            });
        }
    }
}
