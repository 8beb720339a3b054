using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// Turns a bare file name into its path in the persistent data folder. Names that are empty,
    /// carry a folder separator or are "." / ".." are refused, so no caller can reach a file
    /// outside that folder.
    /// </summary>
    public static class DataFileName
    {
        private static readonly char[] invalid = BuildInvalid();

        /// <summary>The full path; null, with one error line, when the name is refused.</summary>
        public static string? Resolve(string? fileName, string operation)
        {
            if (IsSafe(fileName)) return DataFolder.Combine(fileName!);
            EngineLog.Error(operation + " refused the file name \"" + fileName + "\": it must be a plain file name inside the data folder");
            return null;
        }

        public static bool IsSafe(string? fileName)
        {
            if (string.IsNullOrWhiteSpace(fileName)) return false;
            if (fileName == "." || fileName == ".." || fileName.Contains("..", StringComparison.Ordinal)) return false;
            if (fileName.IndexOfAny(invalid) >= 0) return false;
            return !Path.IsPathRooted(fileName);
        }

        private static char[] BuildInvalid()
        {
            var chars = new HashSet<char>(Path.GetInvalidFileNameChars()) { '/', '\\', ':' };
            return chars.ToArray();
        }
    }
}
