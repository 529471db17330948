using Engine;

namespace Framework;

public static partial class Utility
{
    /// <summary>
    /// The framework's JSON conversion. It does no conversion of its own: the application installs a helper
    /// (<see cref="SetJsonHelper"/>) and every conversion goes through it.
    /// </summary>
    public static class Json
    {
        static IJsonHelper? helper;

        // The base component installs the helper when it wakes, so each run installs its own.
        static Json() => ProcessState.RegisterInitialValues(typeof(Json));

        /// <summary>What a JSON helper does.</summary>
        public interface IJsonHelper
        {
            string ToJson(object? obj);

            T? ToObject<T>(string json);

            object? ToObject(Type objectType, string json);
        }

        /// <summary>Installs the helper every conversion uses (nothing removes it).</summary>
        public static void SetJsonHelper(IJsonHelper? jsonHelper) => Volatile.Write(ref helper, jsonHelper);

        public static string ToJson(object? obj)
        {
            var current = Current();
            try
            {
                return current.ToJson(obj);
            }
            catch (Exception ex) when (ex is not FrameworkException)
            {
                throw new FrameworkException(Text.Format("Can not convert to JSON with exception '{0}'.", ex), ex);
            }
        }

        public static T? ToObject<T>(string json)
        {
            var current = Current();
            try
            {
                return current.ToObject<T>(json);
            }
            catch (Exception ex) when (ex is not FrameworkException)
            {
                throw new FrameworkException(Text.Format("Can not convert to object with exception '{0}'.", ex), ex);
            }
        }

        public static object? ToObject(Type objectType, string json)
        {
            ArgumentNullException.ThrowIfNull(objectType);
            var current = Current();
            try
            {
                return current.ToObject(objectType, json);
            }
            catch (Exception ex) when (ex is not FrameworkException)
            {
                throw new FrameworkException(Text.Format("Can not convert to object with exception '{0}'.", ex), ex);
            }
        }

        static IJsonHelper Current() => Volatile.Read(ref helper) ?? throw new FrameworkException("JSON helper is invalid.");
    }
}
