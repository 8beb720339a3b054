/*
 * Reads, writes and animates material properties, with small helpers for line widths, button
 * clicks and sprite sets at the end. SetMaterialPropertyBlock gathers the values to change in a
 * fresh MaterialPropertyBlock and applies it to one entry of the renderer's Materials;
 * GetPropertyBlock goes the other way and fills a block from SharedMaterials.
 * SetupMaterialWithBlendMode turns a mode into one row of settings and writes them all. The Do
 * methods and FadeMaterials build tweens on the property names declared here and return them to
 * the caller.
 */
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>How a surface mixes with what lies behind it, as the blend-mode table sets it up.</summary>
    public enum BlendMode
    {
        Opaque = 0,
        Cutout = 1,
        Fade = 2,
        /// <summary>
        /// Handled by the fallback arm of the mode table, so a number outside this enum is set up
        /// as Transparent too.
        /// </summary>
        Transparent = 3,
    }

    /// <summary>What <see cref="MaterialExt.SetMaterialPropertyBlock"/> puts on one material slot; -1 leaves smoothness or metallic as they are.</summary>
    public sealed class MaterialPropertyInfo
    {
#pragma warning disable IDE1006
        /// <summary>
        /// All four channels at zero, as in a field never set, means "leave the slot's colour
        /// alone"; fully transparent black therefore cannot be applied this way. The same goes for
        /// emissionColor.
        /// </summary>
        public Color mainColor;
        public Color emissionColor;
        public string? albedoTexture;
        public float smoothness = -1f;
        public float metallic = -1f;
        /// <summary>
        /// Index into the renderer's Materials, 0 unless set. With an index outside that array
        /// nothing is applied and nothing is thrown.
        /// </summary>
        public int materialIndex;
#pragma warning restore IDE1006
    }

    /// <summary>
    /// Values put on one renderer's material slot without touching the shared material: applied
    /// to that renderer's own copy of the slot.
    /// </summary>
    public sealed class MaterialPropertyBlock
    {
        /// <summary>
        /// Put keeps each name at most once in these lists, so a block holds one value per name and
        /// the order of application does not matter.
        /// </summary>
        private readonly List<(string Name, Color Value)> colors = new();
        private readonly List<(string Name, float Value)> floats = new();
        /// <summary>
        /// A block holds a single texture, and the name passed to SetTexture or GetTexture plays no
        /// part. Null means none is set.
        /// </summary>
        private string? texture;

        public void SetColor(string name, Color value) => Put(colors, name, value);
        /// <summary>
        /// A colour never set reads as black, so the result alone does not tell an unset colour
        /// from a black one; GetFloat does the same with 0.
        /// </summary>
        public Color GetColor(string name) => Find(colors, name, Color.Black);
        public void SetFloat(string name, float value) => Put(floats, name, value);
        public float GetFloat(string name) => Find(floats, name, 0f);
        public void SetTexture(string name, string? value) => texture = value;
        public string? GetTexture(string name) => texture;
        public bool IsEmpty => colors.Count == 0 && floats.Count == 0 && texture is null;

        /// <summary>
        /// Writes only what the block holds, so other properties of the material keep their values.
        /// A null texture is skipped, which means a block can replace a texture but not remove it.
        /// </summary>
        internal void ApplyTo(Material material)
        {
            foreach (var (n, v) in colors) material.SetColor(n, v);
            foreach (var (n, v) in floats) material.SetFloat(n, v);
            if (texture is not null) material.Texture = texture;
        }

        internal void ReadFrom(Material material)
        {
            // Cleared first so that no value from an earlier reading or setting survives. Colours
            // and texture are then taken in every case, smoothness and metallic only where the
            // material has them; a missing one reads back as 0.
            colors.Clear();
            floats.Clear();
            Put(colors, Material.ColorProperty, material.Color);
            Put(colors, Material.EmissionColorProperty, material.EmissionColor);
            foreach (var name in new[] { MaterialExt.SMOOTHNESS, MaterialExt.METALLIC })
                if (material.HasFloat(name)) Put(floats, name, material.GetFloat(name));
            texture = material.Texture;
        }

        private static void Put<T>(List<(string Name, T Value)> list, string name, T value)
        {
            // The entry is a value tuple, so it is replaced whole. Setting "_Metallic" to 0.2 and
            // then to 0.7 leaves one entry holding 0.7.
            for (int i = 0; i < list.Count; i++) if (list[i].Name == name) { list[i] = (name, value); return; }
            list.Add((name, value));
        }

        private static T Find<T>(List<(string Name, T Value)> list, string name, T fallback)
        {
            foreach (var (n, v) in list) if (n == name) return v;
            return fallback;
        }
    }

    public static partial class MaterialExt
    {
        /// <summary>
        /// Names shared by the material, block and tween helpers below. COLOR and EMISSION_COLOR
        /// must equal Material's own ColorProperty and EmissionColorProperty, because ReadFrom
        /// stores under those; if they differed, the block getters would miss the entry and return
        /// black.
        /// </summary>
        public const string COLOR = "_Color";
        public const string EMISSION_COLOR = "_EmissionColor";
        public const string EMISSION_KEYWORD = "_EMISSION";
        public const string SMOOTHNESS = "_Glossiness";
        public const string METALLIC = "_Metallic";
        public const string MAIN_TEX = "_MainTex";

        /// <summary>The colour property "_EmissionColor".</summary>
        public static Color EmissionColor(this Material mat) => mat.GetColor(EMISSION_COLOR);
        public static void SetEmissionColor(this Material mat, Color value) => mat.SetColor(EMISSION_COLOR, value);
        public static Color EmissionColor(this MaterialPropertyBlock block) => block.GetColor(EMISSION_COLOR);
        public static void SetEmissionColor(this MaterialPropertyBlock block, Color value) => block.SetColor(EMISSION_COLOR, value);

        /// <summary>The shader keyword "_EMISSION".</summary>
        public static bool IsEmissionActive(this Material mat) => mat.IsKeywordEnabled(EMISSION_KEYWORD);

        /// <summary>
        /// SetupMaterialWithBlendMode switches this same keyword, on for Opaque and off for the
        /// other modes, so whichever call comes last decides.
        /// </summary>
        public static void ActivateEmission(this Material mat, bool active)
        {
            if (active) mat.EnableKeyword(EMISSION_KEYWORD);
            else mat.DisableKeyword(EMISSION_KEYWORD);
        }

        public static Color Color(this MaterialPropertyBlock block) => block.GetColor(COLOR);
        public static void SetColor(this MaterialPropertyBlock block, Color value) => block.SetColor(COLOR, value);

        public static float Smoothness(this Material mat) => mat.GetFloat(SMOOTHNESS);
        public static void SetSmoothness(this Material mat, float value) => mat.SetFloat(SMOOTHNESS, value);
        public static float Metallic(this Material mat) => mat.GetFloat(METALLIC);
        public static void SetMetallic(this Material mat, float value) => mat.SetFloat(METALLIC, value);
        public static float Smoothness(this MaterialPropertyBlock block) => block.GetFloat(SMOOTHNESS);
        public static void SetSmoothness(this MaterialPropertyBlock block, float value) => block.SetFloat(SMOOTHNESS, value);
        public static float Metallic(this MaterialPropertyBlock block) => block.GetFloat(METALLIC);
        public static void SetMetallic(this MaterialPropertyBlock block, float value) => block.SetFloat(METALLIC, value);

        public static void SetTexture(this MaterialPropertyBlock block, string? value) => block.SetTexture(MAIN_TEX, value);

        /// <summary>The values of the renderer's material slot, as a block.</summary>
        public static MaterialPropertyBlock GetPropertyBlock(Renderer rend, int materialIndex)
        {
            // Starts empty and stays so when the index is outside the slots; its getters then
            // return black and 0. The block is a snapshot: changing it later does not alter the
            // material.
            var block = new MaterialPropertyBlock();
            var slots = rend.SharedMaterials;
            // The casts turn a negative index into a very large number (-1 becomes 4294967295), so
            // one comparison rejects both ends of the range.
            if ((uint)materialIndex < (uint)slots.Length) block.ReadFrom(slots[materialIndex]);
            return block;
        }

        /// <summary>Puts the colours (when not all zero), the texture (when given), smoothness and metallic (when not -1) on one slot of this renderer only.</summary>
        public static void SetMaterialPropertyBlock(Renderer rend, MaterialPropertyInfo materialPropertyInfo)
        {
            var info = materialPropertyInfo;
            // Holds just the values to change, so whatever the caller left out survives on the
            // slot.
            var block = new MaterialPropertyBlock();
            if (!IsZero(info.mainColor)) block.SetColor(info.mainColor);
            if (!IsZero(info.emissionColor)) block.SetEmissionColor(info.emissionColor);
            if (info.albedoTexture is not null) block.SetTexture(info.albedoTexture);
            // The exact comparison works because -1 is represented exactly in a float and the
            // default is the same literal. Other negative values are applied as given.
            if (info.smoothness != -1f) block.SetSmoothness(info.smoothness);
            if (info.metallic != -1f) block.SetMetallic(info.metallic);
            // Taken from Materials and not SharedMaterials, since a write to a shared material
            // would show on other renderers that use it.
            var own = rend.Materials;
            if ((uint)info.materialIndex < (uint)own.Length) block.ApplyTo(own[info.materialIndex]);
        }

        /// <summary>
        /// Alpha counts as well: opaque black (0, 0, 0, 1) is not zero and so does get applied.
        /// </summary>
        private static bool IsZero(Color c) => c.R == 0f && c.G == 0f && c.B == 0f && c.A == 0f;

        /// <summary>
        /// Changes only the array passed in. An index outside it throws, unlike in the property
        /// block methods, which ignore one.
        /// </summary>
        public static void SetMaterial(Material[] materials, int index, Material theNewMaterial) => materials[index] = theNewMaterial;

        /// <summary>Blend factors, depth writes, keywords and render queue for the mode.</summary>
        public static void SetupMaterialWithBlendMode(Material material, BlendMode blendMode)
        {
            // One row supplies all the settings, so they cannot get out of step. Fade, for
            // instance, writes 5 and 10 as factors, 0 for depth writes and 3000 as the queue, and
            // has "_ALPHABLEND_ON" as its keyword.
            var (src, dst, zWrite, keyword, queue, blend) = blendMode switch
            {
                BlendMode.Opaque => (1, 0, 1, EMISSION_KEYWORD, -1, MaterialBlend.Opaque),
                BlendMode.Cutout => (1, 0, 1, "_ALPHATEST_ON", 2450, MaterialBlend.Cutout),
                BlendMode.Fade => (5, 10, 0, "_ALPHABLEND_ON", 3000, MaterialBlend.Fade),
                _ => (1, 10, 0, "_ALPHAPREMULTIPLY_ON", 3000, MaterialBlend.Transparent),
            };
            material.SetInt("_SrcBlend", src);
            material.SetInt("_DstBlend", dst);
            material.SetInt("_ZWrite", zWrite);
            // Each listed keyword is set one way or the other, so a material that changes mode
            // does not keep the keyword of its former mode.
            foreach (var k in BlendKeywords)
            {
                if (k == keyword) material.EnableKeyword(k);
                else material.DisableKeyword(k);
            }
            material.RenderQueue = queue;
            material.Blend = blend;
        }

        /// <summary>
        /// Must contain every keyword named in the mode table; one missing here would be neither
        /// enabled for its own mode nor disabled for the others.
        /// </summary>
        private static readonly string[] BlendKeywords = { "_ALPHATEST_ON", EMISSION_KEYWORD, "_ALPHABLEND_ON", "_ALPHAPREMULTIPLY_ON" };

        public static void SetupMaterialWithBlendMode(Material[] materials, BlendMode blendMode)
        {
            foreach (var m in materials) SetupMaterialWithBlendMode(m, blendMode);
        }

        /// <summary>Fades the alpha of every material's colour to <paramref name="targetAlpha"/>.</summary>
        public static Tween FadeMaterials(Material[] materials, float targetAlpha, float time, Ease ease = Ease.Linear, LoopPhase updateType = LoopPhase.Frame, Action? onComplete = null)
        {
            // Ends up as the tween of the last material. It alone carries onComplete, which
            // therefore runs once and not once per material; all the tweens share the same
            // duration, ease and phase.
            Tween last = default;
            foreach (var m in materials)
            {
                // The end colour is worked out from m.Color at the time of the call, so a later
                // change to the material's colour does not alter the fade's target.
                last = Tweens.Color(m, COLOR, m.Color.SetColorAlpha(targetAlpha), time).Ease(ease).Phase(updateType);
            }
            if (onComplete is not null)
            {
                // Without an active tween to carry it, as with an empty array, the callback runs
                // at once, before this method returns, so a caller waiting for it is not left
                // waiting.
                if (last.IsActive) last.OnComplete(onComplete);
                else onComplete();
            }
            return last;
        }

        /// <summary>
        /// Moves the whole colour to the target, alpha included. This and the next three methods
        /// differ only in property and value type, and leave the callback to Finish.
        /// </summary>
        public static Tween DoColor(this Material mat, Color target, float time, Ease ease = Ease.Linear, LoopPhase updateType = LoopPhase.Frame, Action? onComplete = null) =>
            Finish(Tweens.Color(mat, COLOR, target, time).Ease(ease).Phase(updateType), onComplete);

        /// <summary>
        /// Makes no keyword call; ActivateEmission is the method that switches emission on.
        /// </summary>
        public static Tween DoEmissionColor(this Material mat, Color target, float time, Ease ease = Ease.Linear, LoopPhase updateType = LoopPhase.Frame, Action? onComplete = null) =>
            Finish(Tweens.Color(mat, EMISSION_COLOR, target, time).Ease(ease).Phase(updateType), onComplete);

        public static Tween DoMetallicValue(this Material mat, float target, float time, Ease ease = Ease.Linear, LoopPhase updateType = LoopPhase.Frame, Action? onComplete = null) =>
            Finish(Tweens.Float(mat, METALLIC, target, time).Ease(ease).Phase(updateType), onComplete);

        public static Tween DoSmoothnessValue(this Material mat, float target, float time, Ease ease = Ease.Linear, LoopPhase updateType = LoopPhase.Frame, Action? onComplete = null) =>
            Finish(Tweens.Float(mat, SMOOTHNESS, target, time).Ease(ease).Phase(updateType), onComplete);

        /// <summary>
        /// Null is never passed to OnComplete. Unlike FadeMaterials, this does not check whether
        /// the tween is active.
        /// </summary>
        private static Tween Finish(Tween tween, Action? onComplete) => onComplete is null ? tween : tween.OnComplete(onComplete);
    }

    public static partial class TweenExt
    {
        /// <summary>Animates a line's start and end widths to the given values.</summary>
        public static Tween DoResize(LineRenderer line, float startWidth, float endWidth, float time, Ease ease = Ease.Linear)
        {
            // Both widths are captured once, so each step is computed from the fixed start and no
            // error builds up. Going from 2 to 6, t = 0.25 gives 2 + 4 * 0.25 = 3.
            float from0 = line.StartWidth, from1 = line.EndWidth;
            return Tweens.Value(0f, 1f, time, t =>
            {
                line.StartWidth = from0 + (startWidth - from0) * t;
                line.EndWidth = from1 + (endWidth - from1) * t;
            }).Ease(ease);
        }
    }

    /// <summary>Plain callables on a button's click.</summary>
    public static partial class UnityEventExt
    {
        public static void AddListener(this UiButton button, Action call) => button.AddClickHandler(call);

        /// <summary>Removes every listener first.</summary>
        public static void SetListener(this UiButton button, Action call)
        {
            // Has to come before the add, or it would remove the new handler as well.
            button.ClearClickHandlers();
            button.AddClickHandler(call);
        }
    }

    /// <summary>A named set of sprites packed together.</summary>
    public sealed class SpriteAtlas
    {
        private readonly List<Sprite> sprites = new();

        public SpriteAtlas(string name, IEnumerable<Sprite>? sprites = null)
        {
            Name = name;
            // Copies the references into the atlas's own list, so later changes to the caller's
            // collection do not show here. The "this." is needed because the parameter hides the
            // field.
            if (sprites is not null) this.sprites.AddRange(sprites);
        }

        public string Name { get; }
        public int SpriteCount => sprites.Count;
        public void Add(Sprite sprite) => sprites.Add(sprite);
        /// <summary>
        /// Add does not check for repeated names; the sprite added first wins. Null when no name
        /// matches.
        /// </summary>
        public Sprite? GetSprite(string name) => sprites.Find(s => s.Name == name);
        internal IReadOnlyList<Sprite> All => sprites;
    }

    public static partial class SpriteAtlasExt
    {
        /// <summary>
        /// Copies the list, so the caller may reorder or overwrite the array without changing the
        /// atlas.
        /// </summary>
        public static Sprite[] GetSprites(this SpriteAtlas atlas) => atlas.All.ToArray();
    }
}
