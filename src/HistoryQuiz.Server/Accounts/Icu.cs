using System.Runtime.InteropServices;

namespace HistoryQuiz.Server.Accounts;

/// <summary>
/// The two things names need from ICU that .NET does not expose: Unicode's default-ignorable
/// property and the confusable skeletons of UTS #39 (uspoof). It binds the ICU that the runtime
/// itself uses on Linux, whichever version is installed: ICU suffixes each symbol with its major
/// version, so both the library and the symbol names are found by trying versions.
/// </summary>
internal static unsafe class Icu
{
    private const int BufferOverflow = 15; // U_BUFFER_OVERFLOW_ERROR
    private const int DefaultIgnorableCodePoint = 5; // UCHAR_DEFAULT_IGNORABLE_CODE_POINT

    private static readonly Lazy<Bindings> Bound = new(Bind, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The ICU major version bound, e.g. 72; throws when no usable ICU is installed.</summary>
    public static int Version => Bound.Value.Version;

    public static bool IsDefaultIgnorable(int codePoint) => Bound.Value.HasBinaryProperty(codePoint, DefaultIgnorableCodePoint) != 0;

    /// <summary>The UTS #39 skeleton: two strings with the same skeleton look alike.</summary>
    public static string Skeleton(string text)
    {
        var b = Bound.Value;
        Span<char> stack = stackalloc char[256];
        fixed (char* source = text)
        {
            var status = 0;
            int length;
            fixed (char* dest = stack)
            {
                length = b.GetSkeleton(b.Checker, 0, source, text.Length, dest, stack.Length, &status);
            }

            if (status == BufferOverflow)
            {
                var heap = new char[length];
                status = 0;
                fixed (char* dest = heap)
                {
                    length = b.GetSkeleton(b.Checker, 0, source, text.Length, dest, heap.Length, &status);
                }

                Check(status, "uspoof_getSkeleton");
                return new string(heap, 0, length);
            }

            Check(status, "uspoof_getSkeleton");
            return new string(stack[..length]);
        }
    }

    private static void Check(int status, string call)
    {
        // Negative codes are warnings; zero is success.
        if (status > 0)
        {
            throw new InvalidOperationException($"ICU's {call} failed with error code {status}.");
        }
    }

    private static Bindings Bind()
    {
        for (var version = 90; version >= 50; version--)
        {
            if (!NativeLibrary.TryLoad($"libicuuc.so.{version}", out var common)
                || !NativeLibrary.TryLoad($"libicui18n.so.{version}", out var i18n))
            {
                continue;
            }

            var open = (delegate* unmanaged<int*, nint>)NativeLibrary.GetExport(i18n, $"uspoof_open_{version}");
            var b = new Bindings
            {
                Version = version,
                HasBinaryProperty = (delegate* unmanaged<int, int, sbyte>)NativeLibrary.GetExport(common, $"u_hasBinaryProperty_{version}"),
                GetSkeleton = (delegate* unmanaged<nint, uint, char*, int, char*, int, int*, int>)NativeLibrary.GetExport(i18n, $"uspoof_getSkeleton_{version}"),
            };
            var status = 0;
            b.Checker = open(&status);
            Check(status, "uspoof_open");
            return b;
        }

        throw new InvalidOperationException("ICU (libicuuc and libicui18n) is not installed; display names cannot be checked for look-alikes without it (apt-get install libicu72 or the release of your system).");
    }

    private sealed class Bindings
    {
        public int Version;
        public nint Checker;
        public delegate* unmanaged<int, int, sbyte> HasBinaryProperty;
        public delegate* unmanaged<nint, uint, char*, int, char*, int, int*, int> GetSkeleton;
    }
}
