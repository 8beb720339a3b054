using System.Text.Json.Serialization;
using Slidefire.Engine;

namespace Kestrova
{
    /// <summary>
    /// The two materials of the walkable cubes, shared by every cube so that the level draws in
    /// two batches. Their colours are the asset's data.
    /// </summary>
    public class MaterialManager : ScriptableBase
    {
        [JsonIgnore] public Material wayMaterialEven = new("WayEven") { Color = new Color(0.55f, 0.78f, 0.42f) };
        [JsonIgnore] public Material wayMaterialOdd = new("WayOdd") { Color = new Color(0.46f, 0.69f, 0.36f) };

        /// <summary>The colour of <see cref="wayMaterialEven"/>, as the asset file sets it.</summary>
        public Color wayColorEven { get => wayMaterialEven.Color; set => wayMaterialEven.Color = value; }

        /// <summary>The colour of <see cref="wayMaterialOdd"/>, as the asset file sets it.</summary>
        public Color wayColorOdd { get => wayMaterialOdd.Color; set => wayMaterialOdd.Color = value; }

        public Material GetWayMaterial(bool isEven) => isEven ? wayMaterialEven : wayMaterialOdd;
    }
}
