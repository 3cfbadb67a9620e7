/*
 * Walks from the outermost exception down the inner ones, and the first one that matches a case
 * decides. Wrappers such as ObjectStoreException match none, so their cause is what counts.
 */
using System.Net;
using System.Net.Sockets;
using Amazon.Runtime;

namespace Engine.Storage;

/// <summary>Sorts the exceptions that fetching and installing an archive ends in by their <see cref="InstallFailure"/>.</summary>
public static class InstallFailures
{
    // errno values the runtime passes on as the HResult of an IOException on Linux.
    private const int NoSpaceOnDevice = 28;
    private const int QuotaExceeded = 122;

    public static InstallFailure Classify(Exception error)
    {
        // For a missing S3 key, ObjectStoreException matches nothing, then its inner
        // AmazonServiceException with status 404 gives Missing.
        for (Exception? e = error; e != null; e = e.InnerException)
        {
            switch (e)
            {
                case NotEnoughSpaceException:
                    return InstallFailure.DiskFull;
                case TarRefusedException:
                    return InstallFailure.Refused;
                // Relies on the wording of the exceptions thrown by FolderObjectStore.Resolve;
                // with another wording these would end as Other.
                case UnauthorizedAccessException when e.Message.StartsWith("Refused object key", StringComparison.Ordinal):
                    return InstallFailure.Refused;
                case FileNotFoundException:
                    return InstallFailure.Missing;
                case DirectoryNotFoundException:
                    return InstallFailure.Unreachable;
                case AmazonServiceException { StatusCode: HttpStatusCode.NotFound }:
                    return InstallFailure.Missing;
                case HttpRequestException or SocketException or TimeoutException or TaskCanceledException:
                    return InstallFailure.Unreachable;
                case EndOfStreamException or InvalidDataException or FormatException:
                    return InstallFailure.Damaged;
                // An IOException with another HResult matches no case here, so the walk goes on to
                // its inner exception.
                case IOException { HResult: NoSpaceOnDevice or QuotaExceeded }:
                    return InstallFailure.DiskFull;
            }
        }
        return InstallFailure.Other;
    }
}
