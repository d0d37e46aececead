namespace Tervalo.Core.Runtime.Utils
{
    /// <summary>Finds the game's content folder, where its data and settings files are read from.</summary>
    public static class ContentFolder
    {
        /// <summary>
        /// The game's content folder: "Content" beside the program when it holds the file, else the nearest
        /// "game/Content" above the program (a build run from the source tree); "Content" beside the program
        /// when neither holds it.
        /// </summary>
        public static string Find(string fileName)
        {
            string beside = Path.Combine(AppContext.BaseDirectory, "Content");
            if (File.Exists(Path.Combine(beside, fileName))) return beside;
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "game", "Content");
                if (File.Exists(Path.Combine(candidate, fileName))) return candidate;
            }
            return beside;
        }
    }
}
