using ICSharpCode.SharpZipLib.Zip;

namespace Framework;

public static partial class Utility
{
    /// <summary>
    /// Zip archives: unpacking a stream, bytes or an archive file into a folder, and writing an archive of files and
    /// folders (stored, level 0). A password, when given, opens or makes encrypted entries. Entry names are read and
    /// written as UTF-8. Every operation answers true on success and false on failure; failures are logged.
    /// </summary>
    public static class Zip
    {
        const int ChunkSize = 1024;

        /// <summary>Hooks of <see cref="ZipFile(IEnumerable{string}, string, string?, ZipCallback?)"/>.</summary>
        public class ZipCallback
        {
            /// <summary>Before an entry is written; false skips it.</summary>
            public virtual bool OnPreZip(ZipEntry entry) => true;

            /// <summary>After an entry was written.</summary>
            public virtual void OnPostZip(ZipEntry entry)
            {
            }

            /// <summary>Once, with the overall result.</summary>
            public virtual void OnFinished(bool result)
            {
            }
        }

        /// <summary>Hooks of the unpacking forms.</summary>
        public class UnzipCallback
        {
            /// <summary>Before an entry is unpacked; false skips it.</summary>
            public virtual bool OnPreUnzip(ZipEntry entry) => true;

            /// <summary>After a file entry was written.</summary>
            public virtual void OnPostUnzip(ZipEntry entry)
            {
            }

            /// <summary>With the overall result.</summary>
            public virtual void OnFinished(bool result)
            {
            }
        }

        static StringCodec Utf8Names => StringCodec.FromCodePage(65001);

        /// <summary>
        /// Unpacks the archive in <paramref name="inputStream"/> into <paramref name="outputPath"/>. Entries whose name
        /// (after backslashes become slashes) is absolute or leads above the output folder are skipped with a warning.
        /// A file entry's folders are made as needed (inside the output folder): many archives list no folder entries.
        /// </summary>
        public static bool UnzipFile(Stream? inputStream, string? outputPath, string? password = null, UnzipCallback? unzipCallback = null)
        {
            if (inputStream is null || string.IsNullOrEmpty(outputPath))
            {
                unzipCallback?.OnFinished(false);
                return false;
            }

            string root;
            try
            {
                if (!Directory.Exists(outputPath)) Directory.CreateDirectory(outputPath);
                root = System.IO.Path.GetFullPath(outputPath).TrimEnd(System.IO.Path.DirectorySeparatorChar) + System.IO.Path.DirectorySeparatorChar;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                FrameworkLog.Error("[ZipUtility.UnzipFile]: " + ex.Message);
                unzipCallback?.OnFinished(false);
                return false;
            }

            try
            {
                using var reader = new ZipInputStream(inputStream, Utf8Names) { IsStreamOwner = false };
                if (!string.IsNullOrEmpty(password)) reader.Password = password;
                var buffer = new byte[ChunkSize];
                ZipEntry? entry;
                while ((entry = reader.GetNextEntry()) is not null)
                {
                    if (string.IsNullOrEmpty(entry.Name)) continue;
                    if (unzipCallback is not null && !unzipCallback.OnPreUnzip(entry)) continue;
                    string name = entry.Name.Replace('\\', '/');
                    string? target = ConfinedTarget(root, name);
                    if (target is null)
                    {
                        FrameworkLog.Warning("[ZipUtility.UnzipFile]: entry '{0}' leads outside the output folder and is skipped.", entry.Name);
                        continue;
                    }

                    if (entry.IsDirectory)
                    {
                        Directory.CreateDirectory(target);
                        continue;
                    }

                    try
                    {
                        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
                        using var output = File.Create(target);
                        int read;
                        while ((read = reader.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, read);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ZipException)
                    {
                        FrameworkLog.Error("[ZipUtility.UnzipFile]: " + ex.Message);
                        unzipCallback?.OnFinished(false);
                        return false;
                    }

                    unzipCallback?.OnPostUnzip(entry);
                }
            }
            catch (Exception ex) when (ex is ZipException or IOException or InvalidDataException or NotSupportedException)
            {
                // An archive the reader rejects (not a zip, damaged, a wrong password) fails as a whole.
                FrameworkLog.Error("[ZipUtility.UnzipFile]: " + ex.Message);
                unzipCallback?.OnFinished(false);
                return false;
            }

            unzipCallback?.OnFinished(true);
            return true;
        }

        /// <summary>Unpacks an archive held in memory.</summary>
        public static bool UnzipFile(byte[]? fileBytes, string? outputPath, string? password = null, UnzipCallback? unzipCallback = null)
        {
            if (fileBytes is null || fileBytes.Length == 0 || string.IsNullOrEmpty(outputPath))
            {
                unzipCallback?.OnFinished(false);
                return false;
            }

            using var stream = new MemoryStream(fileBytes, writable: false);
            bool result = UnzipFile(stream, outputPath, password, unzipCallback);
            if (!result) unzipCallback?.OnFinished(false);
            return result;
        }

        /// <summary>Unpacks an archive file.</summary>
        public static bool UnzipFile(string? filePath, string? outputPath, string? password = null, UnzipCallback? unzipCallback = null)
        {
            if (string.IsNullOrEmpty(filePath) || string.IsNullOrEmpty(outputPath))
            {
                unzipCallback?.OnFinished(false);
                return false;
            }

            FileStream stream;
            try
            {
                stream = File.OpenRead(filePath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                FrameworkLog.Error("[ZipUtility.UnzipFile]: " + ex.Message);
                unzipCallback?.OnFinished(false);
                return false;
            }

            using (stream) return UnzipFile(stream, outputPath, password, unzipCallback);
        }

        /// <summary>
        /// Writes an archive of the listed files and folders (folders with what they hold, ".meta" files left out),
        /// stored without compression. An item that is neither, or a failed step, ends it with false (the partial
        /// archive stays).
        /// </summary>
        public static bool ZipFile(IEnumerable<string>? fileOrDirectoryArray, string? outputPath, string? password = null, ZipCallback? zipCallback = null)
        {
            if (fileOrDirectoryArray is null || string.IsNullOrEmpty(outputPath))
            {
                zipCallback?.OnFinished(false);
                return false;
            }

            try
            {
                using var writer = new ZipOutputStream(File.Create(outputPath), Utf8Names);
                writer.SetLevel(0);
                if (!string.IsNullOrEmpty(password)) writer.Password = password;
                foreach (string item in fileOrDirectoryArray)
                {
                    bool ok = Directory.Exists(item) ? ZipDirectory(item, string.Empty, writer, zipCallback)
                        : File.Exists(item) && ZipFile(item, string.Empty, writer, zipCallback);
                    if (!ok)
                    {
                        zipCallback?.OnFinished(false);
                        return false;
                    }
                }

                writer.Finish();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ZipException)
            {
                FrameworkLog.Error("[ZipUtility.ZipFile]: " + ex.Message);
                zipCallback?.OnFinished(false);
                return false;
            }

            zipCallback?.OnFinished(true);
            return true;
        }

        static bool ZipFile(string filePathName, string parentRelPath, ZipOutputStream zipOutputStream, ZipCallback? zipCallback)
        {
            try
            {
                string name = System.IO.Path.GetFileName(filePathName);
                var entry = UnixEntry(string.IsNullOrEmpty(parentRelPath) ? name : parentRelPath + "/" + name, FileMode);
                if (zipCallback is not null && !zipCallback.OnPreZip(entry)) return true;
                byte[] bytes = File.ReadAllBytes(filePathName);
                entry.Size = bytes.Length;
                zipOutputStream.PutNextEntry(entry);
                zipOutputStream.Write(bytes, 0, bytes.Length);
                zipCallback?.OnPostZip(entry);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ZipException)
            {
                FrameworkLog.Error("[ZipUtility.ZipFile]: " + ex.Message);
                return false;
            }
        }

        static bool ZipDirectory(string path, string parentRelPath, ZipOutputStream zipOutputStream, ZipCallback? zipCallback)
        {
            string relative = Join(parentRelPath, System.IO.Path.GetFileName(path.TrimEnd('/', '\\')));
            var entry = UnixEntry(relative + "/", DirectoryMode);
            entry.Size = 0;
            try
            {
                if (zipCallback is not null && !zipCallback.OnPreZip(entry)) return true;
                zipOutputStream.PutNextEntry(entry);
                zipOutputStream.Flush();
                foreach (string file in Directory.GetFiles(path).Order(StringComparer.Ordinal))
                {
                    if (file.EndsWith(".meta", StringComparison.Ordinal))
                    {
                        FrameworkLog.Warning(file + " not to zip");
                        continue;
                    }

                    ZipFile(file, relative, zipOutputStream, zipCallback);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ZipException)
            {
                FrameworkLog.Error("[ZipUtility.ZipDirectory]: " + ex.Message);
                return false;
            }

            foreach (string directory in Directory.GetDirectories(path).Order(StringComparer.Ordinal))
            {
                if (!ZipDirectory(directory, relative, zipOutputStream, zipCallback)) return false;
            }

            zipCallback?.OnPostZip(entry);
            return true;
        }

        // Unix modes of the entries written: a regular file rw-r--r--, a folder rwxr-xr-x.
        const int FileMode = 0b1000_000_110_100_100;
        const int DirectoryMode = 0b0100_000_111_101_101;

        /// <summary>
        /// A stored entry marked as made on Unix with its mode: with the UTF-8 name flag, unpackers take the name as
        /// UTF-8 (an entry marked as made on MS-DOS gets its name read in a DOS code page by some of them).
        /// </summary>
        static ZipEntry UnixEntry(string name, int mode)
        {
            var entry = new ZipEntry(name)
            {
                DateTime = DateTime.Now,
                CompressionMethod = CompressionMethod.Stored,
                HostSystem = (int)HostSystemID.Unix,
            };
            entry.ExternalFileAttributes = (mode << 16) | (mode == DirectoryMode ? (int)FileAttributes.Directory : 0);
            return entry;
        }

        static string Join(string parent, string name) => string.IsNullOrEmpty(parent) ? name : parent + "/" + name;

        /// <summary>The full target of an entry name under <paramref name="root"/>, or nothing when it is absolute or escapes it.</summary>
        static string? ConfinedTarget(string root, string name)
        {
            if (name.StartsWith('/') || System.IO.Path.IsPathRooted(name) || name.Contains('\0', StringComparison.Ordinal) || (name.Length > 1 && name[1] == ':')) return null;
            string full;
            try
            {
                full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, name));
            }
            catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
            {
                return null;
            }

            string withSlash = full.EndsWith(System.IO.Path.DirectorySeparatorChar) ? full : full + System.IO.Path.DirectorySeparatorChar;
            if (!withSlash.StartsWith(root, StringComparison.Ordinal) || withSlash == root) return null;
            return full;
        }
    }
}
