namespace Kestrova
{
    public static partial class EnumExt
    {
        /// <summary>The member of <typeparamref name="T"/> named like <paramref name="source"/>, letter case ignored; fails when there is none.</summary>
        public static T ConvertEnum<T>(this Enum source) where T : struct, Enum =>
            Enum.Parse<T>(source.ToString(), ignoreCase: true);
    }
}
