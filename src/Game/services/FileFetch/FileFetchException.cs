/// <summary>A server file fetch that did not bring the file. Its message names no address, account or token.</summary>
public sealed class FileFetchException(string message) : Exception(message);
