/*
 * Stores one palette twice: as float colours to be used by name, and as a byte array to be picked
 * from by index. GetRandomColor draws an entry from the array and converts it with
 * Color32.ToColor; the named fields play no part in that. Nothing in the code ties the two tables
 * together, so a colour that is added, removed or altered has to be changed in both, at the same
 * place. The fields are independent of one another, so their initialisation order does not matter.
 * Two pairs of names share their values, which means a colour cannot always be traced back to one
 * name.
 */
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>The 140 classic named colours of web pages, alpha 1.</summary>
    public static partial class ColorExt
    {
        /// <summary>
        /// The f suffix matters: 240 / 255f is about 0.941, while 240 / 255 would be integer
        /// division and give 0. This is place 0 of MyColors.colors, and each following field is one
        /// place further on.
        /// </summary>
        public static readonly Color Color_AliceBlue = new(240 / 255f, 248 / 255f, 255 / 255f, 1f);
        public static readonly Color Color_AntiqueWhite = new(250 / 255f, 235 / 255f, 215 / 255f, 1f);
        /// <summary>
        /// Same value as Color_Cyan. Both names keep their own entry in the array, at places 2 and
        /// 20, so neither can be dropped there without shifting the later places.
        /// </summary>
        public static readonly Color Color_Aqua = new(0 / 255f, 255 / 255f, 255 / 255f, 1f);
        /// <summary>
        /// 127 / 255f is about 0.498; no byte value lands exactly on 0.5.
        /// </summary>
        public static readonly Color Color_Aquamarine = new(127 / 255f, 255 / 255f, 212 / 255f, 1f);
        public static readonly Color Color_Azure = new(240 / 255f, 255 / 255f, 255 / 255f, 1f);
        public static readonly Color Color_Beige = new(245 / 255f, 245 / 255f, 220 / 255f, 1f);
        public static readonly Color Color_Bisque = new(255 / 255f, 228 / 255f, 196 / 255f, 1f);
        /// <summary>
        /// Opaque black, not transparent, as alpha is 1. GetHSVValue returns 0, 0, 0 for it,
        /// because its guard on max avoids dividing zero by zero.
        /// </summary>
        public static readonly Color Color_Black = new(0 / 255f, 0 / 255f, 0 / 255f, 1f);
        public static readonly Color Color_BlanchedAlmond = new(255 / 255f, 235 / 255f, 205 / 255f, 1f);
        /// <summary>
        /// Blue is the sole largest channel, so GetHSVValue takes its last branch: (0 - 0) / 1 + 4
        /// = 4, and 4 / 6 is a hue of about 0.667.
        /// </summary>
        public static readonly Color Color_Blue = new(0 / 255f, 0 / 255f, 255 / 255f, 1f);
        public static readonly Color Color_BlueViolet = new(138 / 255f, 43 / 255f, 226 / 255f, 1f);
        public static readonly Color Color_Brown = new(165 / 255f, 42 / 255f, 42 / 255f, 1f);
        public static readonly Color Color_Burlywood = new(222 / 255f, 184 / 255f, 135 / 255f, 1f);
        public static readonly Color Color_CadetBlue = new(95 / 255f, 158 / 255f, 160 / 255f, 1f);
        /// <summary>
        /// Differs from Color_LawnGreen by 3 byte steps in red and in green. That is about 0.0118,
        /// just over the default threshold of SafeColorEquals, so the two still count as different.
        /// </summary>
        public static readonly Color Color_Chartreuse = new(127 / 255f, 255 / 255f, 0 / 255f, 1f);
        public static readonly Color Color_Chocolate = new(210 / 255f, 105 / 255f, 30 / 255f, 1f);
        public static readonly Color Color_Coral = new(255 / 255f, 127 / 255f, 80 / 255f, 1f);
        /// <summary>
        /// ToHexRGBA writes this one as 6495EDFF: 100 is 64, 149 is 95 and 237 is ED in
        /// hexadecimal, followed by the full alpha.
        /// </summary>
        public static readonly Color Color_CornflowerBlue = new(100 / 255f, 149 / 255f, 237 / 255f, 1f);
        public static readonly Color Color_Cornsilk = new(255 / 255f, 248 / 255f, 220 / 255f, 1f);
        /// <summary>
        /// A red with more blue than green shows why GetHSVValue wraps: (20 - 60) / 200 = -0.2,
        /// divided by 6 is about -0.033, and adding 1 gives a hue of about 0.967.
        /// </summary>
        public static readonly Color Color_Crimson = new(220 / 255f, 20 / 255f, 60 / 255f, 1f);
        /// <summary>
        /// Green and blue tie for the largest channel and GetHSVValue tests green first: 1 + 2 = 3,
        /// and 3 / 6 is a hue of 0.5.
        /// </summary>
        public static readonly Color Color_Cyan = new(0 / 255f, 255 / 255f, 255 / 255f, 1f);
        /// <summary>
        /// The pure blues step down from Color_Blue at 255 through Color_MediumBlue at 205 and this
        /// one at 139 to Color_Navy at 128.
        /// </summary>
        public static readonly Color Color_DarkBlue = new(0 / 255f, 0 / 255f, 139 / 255f, 1f);
        public static readonly Color Color_DarkCyan = new(0 / 255f, 139 / 255f, 139 / 255f, 1f);
        public static readonly Color Color_DarkGoldenrod = new(184 / 255f, 134 / 255f, 11 / 255f, 1f);
        /// <summary>
        /// Lighter than Color_Gray despite the name: 169 against 128. Choosing by name alone gives
        /// the wrong order of brightness.
        /// </summary>
        public static readonly Color Color_DarkGray = new(169 / 255f, 169 / 255f, 169 / 255f, 1f);
        /// <summary>
        /// Darker than Color_Green, at 100 against 128, with red and blue at 0 in both.
        /// </summary>
        public static readonly Color Color_DarkGreen = new(0 / 255f, 100 / 255f, 0 / 255f, 1f);
        public static readonly Color Color_DarkKhaki = new(189 / 255f, 183 / 255f, 107 / 255f, 1f);
        /// <summary>
        /// Red and blue are equal and green is 0, so it has the hue of Color_Magenta at a value of
        /// 139 / 255, about 0.545.
        /// </summary>
        public static readonly Color Color_DarkMagenta = new(139 / 255f, 0 / 255f, 139 / 255f, 1f);
        public static readonly Color Color_DarkOliveGreen = new(85 / 255f, 107 / 255f, 47 / 255f, 1f);
        public static readonly Color Color_DarkOrange = new(255 / 255f, 140 / 255f, 0 / 255f, 1f);
        public static readonly Color Color_DarkOrchid = new(153 / 255f, 50 / 255f, 204 / 255f, 1f);
        /// <summary>
        /// Slightly brighter than Color_Maroon, 139 against 128. The gap of 11 steps is about
        /// 0.043, so SafeColorEquals separates them by default.
        /// </summary>
        public static readonly Color Color_DarkRed = new(139 / 255f, 0 / 255f, 0 / 255f, 1f);
        public static readonly Color Color_DarkSalmon = new(233 / 255f, 150 / 255f, 122 / 255f, 1f);
        /// <summary>
        /// Lighter than Color_SeaGreen in every channel, despite the name: 143, 188, 143 against
        /// 46, 139, 87.
        /// </summary>
        public static readonly Color Color_DarkSeaGreen = new(143 / 255f, 188 / 255f, 143 / 255f, 1f);
        public static readonly Color Color_DarkSlateBlue = new(72 / 255f, 61 / 255f, 139 / 255f, 1f);
        /// <summary>
        /// Not a neutral grey: green and blue exceed red by 32, which gives the hue of Color_Cyan
        /// at a saturation of 32 / 79, about 0.405.
        /// </summary>
        public static readonly Color Color_DarkSlateGray = new(47 / 255f, 79 / 255f, 79 / 255f, 1f);
        public static readonly Color Color_DarkTurquoise = new(0 / 255f, 206 / 255f, 209 / 255f, 1f);
        public static readonly Color Color_DarkViolet = new(148 / 255f, 0 / 255f, 211 / 255f, 1f);
        public static readonly Color Color_DeepPink = new(255 / 255f, 20 / 255f, 147 / 255f, 1f);
        public static readonly Color Color_DeepSkyBlue = new(0 / 255f, 191 / 255f, 255 / 255f, 1f);
        /// <summary>
        /// The greys from dark to light are DimGray 105, Gray 128, DarkGray 169, Silver 192,
        /// LightGray 211, Gainsboro 220 and WhiteSmoke 245.
        /// </summary>
        public static readonly Color Color_DimGray = new(105 / 255f, 105 / 255f, 105 / 255f, 1f);
        public static readonly Color Color_DodgerBlue = new(30 / 255f, 144 / 255f, 255 / 255f, 1f);
        public static readonly Color Color_FireBrick = new(178 / 255f, 34 / 255f, 34 / 255f, 1f);
        public static readonly Color Color_FloralWhite = new(255 / 255f, 250 / 255f, 240 / 255f, 1f);
        /// <summary>
        /// Red and blue are equal, so they cancel in the hue formula and leave exactly the hue of
        /// Color_Lime, 2 / 6.
        /// </summary>
        public static readonly Color Color_ForestGreen = new(34 / 255f, 139 / 255f, 34 / 255f, 1f);
        /// <summary>
        /// Same value as Color_Magenta; the array holds it at places 45 and 79.
        /// </summary>
        public static readonly Color Color_Fuchsia = new(255 / 255f, 0 / 255f, 255 / 255f, 1f);
        public static readonly Color Color_Gainsboro = new(220 / 255f, 220 / 255f, 220 / 255f, 1f);
        public static readonly Color Color_GhostWhite = new(248 / 255f, 248 / 255f, 255 / 255f, 1f);
        public static readonly Color Color_Gold = new(255 / 255f, 215 / 255f, 0 / 255f, 1f);
        public static readonly Color Color_Goldenrod = new(218 / 255f, 165 / 255f, 32 / 255f, 1f);
        /// <summary>
        /// 128 / 255f is about 0.502, not 0.5. MixColorRGB of black and white gives 0.5, so compare
        /// with SafeColorEquals, which accepts the gap of about 0.002.
        /// </summary>
        public static readonly Color Color_Gray = new(128 / 255f, 128 / 255f, 128 / 255f, 1f);
        /// <summary>
        /// Half-strength green, as in the web names. The full-strength green (0, 255, 0) is
        /// Color_Lime.
        /// </summary>
        public static readonly Color Color_Green = new(0 / 255f, 128 / 255f, 0 / 255f, 1f);
        public static readonly Color Color_GreenYellow = new(173 / 255f, 255 / 255f, 47 / 255f, 1f);
        public static readonly Color Color_Honeydew = new(240 / 255f, 255 / 255f, 240 / 255f, 1f);
        public static readonly Color Color_HotPink = new(255 / 255f, 105 / 255f, 180 / 255f, 1f);
        public static readonly Color Color_IndianRed = new(205 / 255f, 92 / 255f, 92 / 255f, 1f);
        public static readonly Color Color_Indigo = new(75 / 255f, 0 / 255f, 130 / 255f, 1f);
        public static readonly Color Color_Ivory = new(255 / 255f, 255 / 255f, 240 / 255f, 1f);
        public static readonly Color Color_Khaki = new(240 / 255f, 230 / 255f, 140 / 255f, 1f);
        public static readonly Color Color_Lavender = new(230 / 255f, 230 / 255f, 250 / 255f, 1f);
        public static readonly Color Color_Lavenderblush = new(255 / 255f, 240 / 255f, 245 / 255f, 1f);
        public static readonly Color Color_LawnGreen = new(124 / 255f, 252 / 255f, 0 / 255f, 1f);
        public static readonly Color Color_LemonChiffon = new(255 / 255f, 250 / 255f, 205 / 255f, 1f);
        public static readonly Color Color_LightBlue = new(173 / 255f, 216 / 255f, 230 / 255f, 1f);
        public static readonly Color Color_LightCoral = new(240 / 255f, 128 / 255f, 128 / 255f, 1f);
        public static readonly Color Color_LightCyan = new(224 / 255f, 255 / 255f, 255 / 255f, 1f);
        public static readonly Color Color_LightGoldenodYellow = new(250 / 255f, 250 / 255f, 210 / 255f, 1f);
        public static readonly Color Color_LightGray = new(211 / 255f, 211 / 255f, 211 / 255f, 1f);
        /// <summary>
        /// Close to Color_PaleGreen, but 8, 13 and 8 steps darker in red, green and blue.
        /// </summary>
        public static readonly Color Color_LightGreen = new(144 / 255f, 238 / 255f, 144 / 255f, 1f);
        public static readonly Color Color_LightPink = new(255 / 255f, 182 / 255f, 193 / 255f, 1f);
        public static readonly Color Color_LightSalmon = new(255 / 255f, 160 / 255f, 122 / 255f, 1f);
        public static readonly Color Color_LightSeaGreen = new(32 / 255f, 178 / 255f, 170 / 255f, 1f);
        /// <summary>
        /// Differs from Color_SkyBlue in the blue channel alone, 250 against 235. Those 15 steps
        /// are about 0.059, so a threshold of 0.06 in SafeColorEquals would merge the two.
        /// </summary>
        public static readonly Color Color_LightSkyBlue = new(135 / 255f, 206 / 255f, 250 / 255f, 1f);
        /// <summary>
        /// Lighter than Color_SlateGray by 7, 8 and 9 steps, about 0.027 to 0.035 per channel.
        /// </summary>
        public static readonly Color Color_LightSlateGray = new(119 / 255f, 136 / 255f, 153 / 255f, 1f);
        public static readonly Color Color_LightSteelBlue = new(176 / 255f, 196 / 255f, 222 / 255f, 1f);
        public static readonly Color Color_LightYellow = new(255 / 255f, 255 / 255f, 224 / 255f, 1f);
        /// <summary>
        /// The full-strength green. GetHSVValue gives (0 - 0) / 1 + 2 = 2, so its hue is 2 / 6,
        /// about 0.333.
        /// </summary>
        public static readonly Color Color_Lime = new(0 / 255f, 255 / 255f, 0 / 255f, 1f);
        public static readonly Color Color_LimeGreen = new(50 / 255f, 205 / 255f, 50 / 255f, 1f);
        public static readonly Color Color_Linen = new(250 / 255f, 240 / 255f, 230 / 255f, 1f);
        /// <summary>
        /// Red and blue tie for the largest channel and GetHSVValue tests red first: (0 - 1) / 1 =
        /// -1, which becomes -1 / 6 and wraps to a hue of about 0.833.
        /// </summary>
        public static readonly Color Color_Magenta = new(255 / 255f, 0 / 255f, 255 / 255f, 1f);
        /// <summary>
        /// The half-strength form of Color_Red: the hue stays 0 and the value falls to about 0.502.
        /// </summary>
        public static readonly Color Color_Maroon = new(128 / 255f, 0 / 255f, 0 / 255f, 1f);
        public static readonly Color Color_MediumAquamarine = new(102 / 255f, 205 / 255f, 170 / 255f, 1f);
        public static readonly Color Color_MediumBlue = new(0 / 255f, 0 / 255f, 205 / 255f, 1f);
        public static readonly Color Color_MediumOrchid = new(186 / 255f, 85 / 255f, 211 / 255f, 1f);
        public static readonly Color Color_MediumPurple = new(147 / 255f, 112 / 255f, 219 / 255f, 1f);
        public static readonly Color Color_MediumSeaGreen = new(60 / 255f, 179 / 255f, 113 / 255f, 1f);
        public static readonly Color Color_MediumSlateBlue = new(123 / 255f, 104 / 255f, 238 / 255f, 1f);
        public static readonly Color Color_MediumSpringGreen = new(0 / 255f, 250 / 255f, 154 / 255f, 1f);
        public static readonly Color Color_MediumTurquoise = new(72 / 255f, 209 / 255f, 204 / 255f, 1f);
        public static readonly Color Color_MediumVioletRed = new(199 / 255f, 21 / 255f, 133 / 255f, 1f);
        public static readonly Color Color_MidnightBlue = new(25 / 255f, 25 / 255f, 112 / 255f, 1f);
        public static readonly Color Color_Mintcream = new(245 / 255f, 255 / 255f, 250 / 255f, 1f);
        public static readonly Color Color_MistyRose = new(255 / 255f, 228 / 255f, 225 / 255f, 1f);
        public static readonly Color Color_Moccasin = new(255 / 255f, 228 / 255f, 181 / 255f, 1f);
        public static readonly Color Color_NavajoWhite = new(255 / 255f, 222 / 255f, 173 / 255f, 1f);
        /// <summary>
        /// The half-strength form of Color_Blue, with its single channel at 128.
        /// </summary>
        public static readonly Color Color_Navy = new(0 / 255f, 0 / 255f, 128 / 255f, 1f);
        public static readonly Color Color_OldLace = new(253 / 255f, 245 / 255f, 230 / 255f, 1f);
        /// <summary>
        /// The half-strength form of Color_Yellow. MixColorRGB of red and lime gives (0.5, 0.5, 0),
        /// which SafeColorEquals matches with this colour by default.
        /// </summary>
        public static readonly Color Color_Olive = new(128 / 255f, 128 / 255f, 0 / 255f, 1f);
        public static readonly Color Color_Olivedrab = new(107 / 255f, 142 / 255f, 35 / 255f, 1f);
        /// <summary>
        /// Shares red and blue with Color_Orangered, so green alone separates them: 165 gives a hue
        /// of about 0.108 here, and 69 gives about 0.045 there.
        /// </summary>
        public static readonly Color Color_Orange = new(255 / 255f, 165 / 255f, 0 / 255f, 1f);
        public static readonly Color Color_Orangered = new(255 / 255f, 69 / 255f, 0 / 255f, 1f);
        public static readonly Color Color_Orchid = new(218 / 255f, 112 / 255f, 214 / 255f, 1f);
        public static readonly Color Color_PaleGoldenrod = new(238 / 255f, 232 / 255f, 170 / 255f, 1f);
        public static readonly Color Color_PaleGreen = new(152 / 255f, 251 / 255f, 152 / 255f, 1f);
        public static readonly Color Color_PaleTurquoise = new(175 / 255f, 238 / 255f, 238 / 255f, 1f);
        public static readonly Color Color_PaleVioletred = new(219 / 255f, 112 / 255f, 147 / 255f, 1f);
        public static readonly Color Color_PapayaWhip = new(255 / 255f, 239 / 255f, 213 / 255f, 1f);
        public static readonly Color Color_PeachPuff = new(255 / 255f, 218 / 255f, 185 / 255f, 1f);
        public static readonly Color Color_Peru = new(205 / 255f, 133 / 255f, 63 / 255f, 1f);
        /// <summary>
        /// A pale red: its saturation is (255 - 192) / 255, about 0.247, and its hue wraps round to
        /// about 0.971 because blue exceeds green.
        /// </summary>
        public static readonly Color Color_Pink = new(255 / 255f, 192 / 255f, 203 / 255f, 1f);
        public static readonly Color Color_Plum = new(221 / 255f, 160 / 255f, 221 / 255f, 1f);
        public static readonly Color Color_PowderBlue = new(176 / 255f, 224 / 255f, 230 / 255f, 1f);
        /// <summary>
        /// The half-strength form of Color_Magenta, with the same hue. It is a little darker than
        /// Color_DarkMagenta, 128 against 139.
        /// </summary>
        public static readonly Color Color_Purple = new(128 / 255f, 0 / 255f, 128 / 255f, 1f);
        /// <summary>
        /// Shows how the two mixers differ: with Color_Lime, MixColorCMY multiplies to black, while
        /// MixColorRGB averages to a dark yellow.
        /// </summary>
        public static readonly Color Color_Red = new(255 / 255f, 0 / 255f, 0 / 255f, 1f);
        public static readonly Color Color_RosyBrown = new(188 / 255f, 143 / 255f, 143 / 255f, 1f);
        public static readonly Color Color_RoyalBlue = new(65 / 255f, 105 / 255f, 225 / 255f, 1f);
        public static readonly Color Color_SaddleBrown = new(139 / 255f, 69 / 255f, 19 / 255f, 1f);
        public static readonly Color Color_Salmon = new(250 / 255f, 128 / 255f, 114 / 255f, 1f);
        public static readonly Color Color_SandyBrown = new(244 / 255f, 164 / 255f, 96 / 255f, 1f);
        public static readonly Color Color_SeaGreen = new(46 / 255f, 139 / 255f, 87 / 255f, 1f);
        public static readonly Color Color_Seashell = new(255 / 255f, 245 / 255f, 238 / 255f, 1f);
        public static readonly Color Color_Sienna = new(160 / 255f, 82 / 255f, 45 / 255f, 1f);
        public static readonly Color Color_Silver = new(192 / 255f, 192 / 255f, 192 / 255f, 1f);
        public static readonly Color Color_SkyBlue = new(135 / 255f, 206 / 255f, 235 / 255f, 1f);
        public static readonly Color Color_SlateBlue = new(106 / 255f, 90 / 255f, 205 / 255f, 1f);
        public static readonly Color Color_SlateGray = new(112 / 255f, 128 / 255f, 144 / 255f, 1f);
        /// <summary>
        /// Almost white: its saturation is 5 / 255, about 0.02, yet SafeColorEquals still tells it
        /// from Color_White, as 0.02 exceeds 0.01.
        /// </summary>
        public static readonly Color Color_Snow = new(255 / 255f, 250 / 255f, 250 / 255f, 1f);
        public static readonly Color Color_SpringGreen = new(0 / 255f, 255 / 255f, 127 / 255f, 1f);
        public static readonly Color Color_SteelBlue = new(70 / 255f, 130 / 255f, 180 / 255f, 1f);
        public static readonly Color Color_Tan = new(210 / 255f, 180 / 255f, 140 / 255f, 1f);
        /// <summary>
        /// The half-strength form of Color_Cyan; ToHexRGBA writes it as 008080FF.
        /// </summary>
        public static readonly Color Color_Teal = new(0 / 255f, 128 / 255f, 128 / 255f, 1f);
        /// <summary>
        /// Thistle, Plum and Violet share one hue, as red equals blue in each. Their saturation
        /// rises from about 0.116 through 0.276 to 0.454.
        /// </summary>
        public static readonly Color Color_Thistle = new(216 / 255f, 191 / 255f, 216 / 255f, 1f);
        /// <summary>
        /// ToHexRGBA gives FF6347FF, since 99 is 63 and 71 is 47 in hexadecimal.
        /// </summary>
        public static readonly Color Color_Tomato = new(255 / 255f, 99 / 255f, 71 / 255f, 1f);
        public static readonly Color Color_Turquoise = new(64 / 255f, 224 / 255f, 208 / 255f, 1f);
        public static readonly Color Color_Violet = new(238 / 255f, 130 / 255f, 238 / 255f, 1f);
        public static readonly Color Color_Wheat = new(245 / 255f, 222 / 255f, 179 / 255f, 1f);
        /// <summary>
        /// The neutral partner for MixColorCMY: multiplying by 1 leaves the other colour's red,
        /// green and blue as they were, though the result's alpha is set to 1.
        /// </summary>
        public static readonly Color Color_White = new(255 / 255f, 255 / 255f, 255 / 255f, 1f);
        public static readonly Color Color_WhiteSmoke = new(245 / 255f, 245 / 255f, 245 / 255f, 1f);
        /// <summary>
        /// Red and green tie and red is tested first, giving a hue of 1 / 6. Mixed with Color_Cyan,
        /// MixColorCMY leaves green alone, which is Color_Lime.
        /// </summary>
        public static readonly Color Color_Yellow = new(255 / 255f, 255 / 255f, 0 / 255f, 1f);
        /// <summary>
        /// The last entry, at place 139 of the array. Adding a colour after it in both tables keeps
        /// existing indexes valid, whereas inserting one earlier shifts the places that follow.
        /// </summary>
        public static readonly Color Color_YellowGreen = new(154 / 255f, 205 / 255f, 50 / 255f, 1f);

        /// <summary>The same colours as 8-bit values, in the same order.</summary>
        public static class MyColors
        {
            // The lower-case name is the library's own.
#pragma warning disable IDE1006
            public static readonly Color32[] colors =
            {
                new(240, 248, 255, 255),
                new(250, 235, 215, 255),
                new(0, 255, 255, 255),
                new(127, 255, 212, 255),
                new(240, 255, 255, 255),
                new(245, 245, 220, 255),
                new(255, 228, 196, 255),
                new(0, 0, 0, 255),
                new(255, 235, 205, 255),
                new(0, 0, 255, 255),
                new(138, 43, 226, 255),
                new(165, 42, 42, 255),
                new(222, 184, 135, 255),
                new(95, 158, 160, 255),
                new(127, 255, 0, 255),
                new(210, 105, 30, 255),
                new(255, 127, 80, 255),
                new(100, 149, 237, 255),
                new(255, 248, 220, 255),
                new(220, 20, 60, 255),
                new(0, 255, 255, 255),
                new(0, 0, 139, 255),
                new(0, 139, 139, 255),
                new(184, 134, 11, 255),
                new(169, 169, 169, 255),
                new(0, 100, 0, 255),
                new(189, 183, 107, 255),
                new(139, 0, 139, 255),
                new(85, 107, 47, 255),
                new(255, 140, 0, 255),
                new(153, 50, 204, 255),
                new(139, 0, 0, 255),
                new(233, 150, 122, 255),
                new(143, 188, 143, 255),
                new(72, 61, 139, 255),
                new(47, 79, 79, 255),
                new(0, 206, 209, 255),
                new(148, 0, 211, 255),
                new(255, 20, 147, 255),
                new(0, 191, 255, 255),
                new(105, 105, 105, 255),
                new(30, 144, 255, 255),
                new(178, 34, 34, 255),
                new(255, 250, 240, 255),
                new(34, 139, 34, 255),
                new(255, 0, 255, 255),
                new(220, 220, 220, 255),
                new(248, 248, 255, 255),
                new(255, 215, 0, 255),
                new(218, 165, 32, 255),
                new(128, 128, 128, 255),
                new(0, 128, 0, 255),
                new(173, 255, 47, 255),
                new(240, 255, 240, 255),
                new(255, 105, 180, 255),
                new(205, 92, 92, 255),
                new(75, 0, 130, 255),
                new(255, 255, 240, 255),
                new(240, 230, 140, 255),
                new(230, 230, 250, 255),
                new(255, 240, 245, 255),
                new(124, 252, 0, 255),
                new(255, 250, 205, 255),
                new(173, 216, 230, 255),
                new(240, 128, 128, 255),
                new(224, 255, 255, 255),
                new(250, 250, 210, 255),
                new(211, 211, 211, 255),
                new(144, 238, 144, 255),
                new(255, 182, 193, 255),
                new(255, 160, 122, 255),
                new(32, 178, 170, 255),
                new(135, 206, 250, 255),
                new(119, 136, 153, 255),
                new(176, 196, 222, 255),
                new(255, 255, 224, 255),
                new(0, 255, 0, 255),
                new(50, 205, 50, 255),
                new(250, 240, 230, 255),
                new(255, 0, 255, 255),
                new(128, 0, 0, 255),
                new(102, 205, 170, 255),
                new(0, 0, 205, 255),
                new(186, 85, 211, 255),
                new(147, 112, 219, 255),
                new(60, 179, 113, 255),
                new(123, 104, 238, 255),
                new(0, 250, 154, 255),
                new(72, 209, 204, 255),
                new(199, 21, 133, 255),
                new(25, 25, 112, 255),
                new(245, 255, 250, 255),
                new(255, 228, 225, 255),
                new(255, 228, 181, 255),
                new(255, 222, 173, 255),
                new(0, 0, 128, 255),
                new(253, 245, 230, 255),
                new(128, 128, 0, 255),
                new(107, 142, 35, 255),
                new(255, 165, 0, 255),
                new(255, 69, 0, 255),
                new(218, 112, 214, 255),
                new(238, 232, 170, 255),
                new(152, 251, 152, 255),
                new(175, 238, 238, 255),
                new(219, 112, 147, 255),
                new(255, 239, 213, 255),
                new(255, 218, 185, 255),
                new(205, 133, 63, 255),
                new(255, 192, 203, 255),
                new(221, 160, 221, 255),
                new(176, 224, 230, 255),
                new(128, 0, 128, 255),
                new(255, 0, 0, 255),
                new(188, 143, 143, 255),
                new(65, 105, 225, 255),
                new(139, 69, 19, 255),
                new(250, 128, 114, 255),
                new(244, 164, 96, 255),
                new(46, 139, 87, 255),
                new(255, 245, 238, 255),
                new(160, 82, 45, 255),
                new(192, 192, 192, 255),
                new(135, 206, 235, 255),
                new(106, 90, 205, 255),
                new(112, 128, 144, 255),
                new(255, 250, 250, 255),
                new(0, 255, 127, 255),
                new(70, 130, 180, 255),
                new(210, 180, 140, 255),
                new(0, 128, 128, 255),
                new(216, 191, 216, 255),
                new(255, 99, 71, 255),
                new(64, 224, 208, 255),
                new(238, 130, 238, 255),
                new(245, 222, 179, 255),
                new(255, 255, 255, 255),
                new(245, 245, 245, 255),
                new(255, 255, 0, 255),
                new(154, 205, 50, 255),
            };
#pragma warning restore IDE1006

            /// <summary>A colour of the table picked by <see cref="IEnumerableExt.RandomAt{T}"/>, which re-seeds the shared generator.</summary>
            public static Color GetRandomColor() => colors.RandomAt().ToColor();
        }
    }
}
