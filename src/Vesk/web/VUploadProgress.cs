namespace Vesk;

/// <summary>One progress report of an upload: bytes written so far out of the whole body.</summary>
public readonly record struct VUploadProgress(long BytesSent, long TotalBytesToSend)
{
    public int ProgressPercentage => TotalBytesToSend <= 0 ? 100 : (int)(BytesSent * 100 / TotalBytesToSend);
}
