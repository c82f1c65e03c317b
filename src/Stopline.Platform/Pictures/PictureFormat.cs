/*
 * Names the picture formats that PictureHeader tells apart by signature.
 */
namespace Stopline.Platform.Pictures;

public enum PictureFormat { Png, Jpeg }
