/*
 * Holds the request paths that the host uses both to route requests and to build its public
 * addresses, which keeps the two in step.
 */
namespace Brimvale.SampleServer;

public static class SampleServerPaths
{
    public const string NormalWorldSocket = "/ws/spaces_async/";
    public const string GrayWorldSocket = "/ws/gw/";
    public const string Probe = "/probe";
    public const string Images = "/images/";
    public const string FiveLaws = "/fivelaws";

    public static string Socket(WorldType worldType) =>
        worldType == WorldType.Gray ? GrayWorldSocket : NormalWorldSocket;
}
