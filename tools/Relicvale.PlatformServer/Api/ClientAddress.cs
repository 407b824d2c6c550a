using System.Net;
using Microsoft.AspNetCore.Http;

namespace Relicvale.PlatformServer.Api;

/// <summary>The client's address as sessions keep it: IPv4 written as IPv4 even on a dual-stack socket.</summary>
internal static class ClientAddress
{
    public static string Of(HttpContext context) => Text(context.Connection.RemoteIpAddress);

    public static string Text(IPAddress? address) => address switch
    {
        null => "",
        { IsIPv4MappedToIPv6: true } => address.MapToIPv4().ToString(),
        _ => address.ToString(),
    };
}
