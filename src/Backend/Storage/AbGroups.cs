using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace QorvexBackend;

/// <summary>Which group of a test a player is served: the group it reported for that test, else an even, repeatable spread.</summary>
public static class AbGroups
{
    public static int Serve(long gameId, ServedTest test, long playerId, int? reportedTestId, int? reportedGroup) =>
        reportedTestId == test.Id && reportedGroup is { } reported && reported >= 1 && reported <= test.Groups
            ? reported
            : Assign(gameId, test.Id, playerId, test.Groups);

    /// <summary>The same player always lands in the same group of a test. PostgreSQL's registration computes the same in SQL.</summary>
    public static int Assign(long gameId, int testId, long playerId, int groups)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(string.Create(CultureInfo.InvariantCulture, $"{gameId}:{testId}:{playerId}")));
        return (int)(BitConverter.ToUInt32(hash, 0) % (uint)groups) + 1;
    }
}
