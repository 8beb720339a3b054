/// <summary>Outcome of a server read; the reads use successful, error and data_end.</summary>
public enum UploadStatus
{
    notStarted = 0,
    started = 1,
    successful = 2,
    error = 3,
    completed = 4,
    data_end = 5,
    file_broken = 6,
    file_not_exist = 7,
}
