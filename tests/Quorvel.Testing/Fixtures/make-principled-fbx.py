# Writes the FBX fixtures of principled materials with Blender, headless:
#   blender -b --factory-startup --python make-principled-fbx.py -- OUTPUT_FOLDER
# The maps file embeds the 2 x 2 pictures the script paints: base (red), metal (grey 200), rough (grey 100), normal
# (flat) and emit (green).
import math
import os
import sys

import bpy

folder = sys.argv[sys.argv.index("--") + 1]


def plane(name, x):
    bpy.ops.mesh.primitive_plane_add(size=1, location=(x, 0, 0))
    shape = bpy.context.object
    shape.name = name
    material = bpy.data.materials.new(name)
    material.use_nodes = True
    shape.data.materials.append(material)
    return material, material.node_tree.nodes["Principled BSDF"]


def sphere(name, metallic, roughness):
    bpy.ops.mesh.primitive_uv_sphere_add(radius=1)
    bpy.ops.object.shade_smooth()
    shape = bpy.context.object
    shape.name = name
    material = bpy.data.materials.new(name)
    material.use_nodes = True
    shape.data.materials.append(material)
    shader = material.node_tree.nodes["Principled BSDF"]
    shader.inputs["Base Color"].default_value = (1, 1, 1, 1)
    shader.inputs["Metallic"].default_value = metallic
    shader.inputs["Roughness"].default_value = roughness


def picture(material, file_name, rgb, alpha=255, output="Color"):
    image = bpy.data.images.new(file_name, 2, 2, alpha=alpha < 255)
    image.pixels = [rgb[0] / 255, rgb[1] / 255, rgb[2] / 255, alpha / 255] * 4
    image.filepath_raw = os.path.join(folder, file_name)
    image.file_format = "PNG"
    image.save()
    node = material.node_tree.nodes.new("ShaderNodeTexImage")
    node.image = image
    return node.outputs[output]


def export(file_name, **options):
    bpy.ops.export_scene.fbx(filepath=os.path.join(folder, file_name), **options)
    bpy.ops.wm.read_factory_settings(use_empty=True)


# One material per feature, base colour (0.2, 0.4, 0.6) unless said otherwise.
bpy.ops.wm.read_factory_settings(use_empty=True)
for i, (name, metallic, roughness) in enumerate([("Metal", 1.0, 0.2), ("Matte", 0.0, 1.0), ("Half", 0.3, 0.5)]):
    material, shader = plane(name, 2 * i)
    shader.inputs["Base Color"].default_value = (0.2, 0.4, 0.6, 1)
    shader.inputs["Metallic"].default_value = metallic
    shader.inputs["Roughness"].default_value = roughness
material, shader = plane("Glow", 6)
shader.inputs["Emission"].default_value = (1, 0.5, 0.25, 1)
shader.inputs["Emission Strength"].default_value = 3.0
material, shader = plane("Glass", 8)
shader.inputs["Alpha"].default_value = 0.4
export("blender-principled.fbx")

# Every map on one material: metalness and roughness as separate grey pictures, a normal map at half strength.
material, shader = plane("Mapped", 0)
links = material.node_tree.links
links.new(picture(material, "base.png", (255, 0, 0)), shader.inputs["Base Color"])
links.new(picture(material, "metal.png", (200, 200, 200)), shader.inputs["Metallic"])
links.new(picture(material, "rough.png", (100, 100, 100)), shader.inputs["Roughness"])
links.new(picture(material, "emit.png", (0, 255, 0)), shader.inputs["Emission"])
normal = material.node_tree.nodes.new("ShaderNodeNormalMap")
normal.inputs["Strength"].default_value = 0.5
links.new(picture(material, "normal.png", (128, 128, 255)), normal.inputs["Color"])
links.new(normal.outputs["Normal"], shader.inputs["Normal"])
export("blender-principled-maps.fbx", path_mode="COPY", embed_textures=True)
for name in ["base.png", "metal.png", "rough.png", "normal.png", "emit.png"]:
    os.remove(os.path.join(folder, name))

# A smooth white metal sphere and a matte white one, each alone in its file.
sphere("Metal", 1.0, 0.15)
export("blender-metal-sphere.fbx")
sphere("Matte", 0.0, 1.0)
export("blender-matte-sphere.fbx")

# A plane with a shape key lifting one corner by 1, left at a quarter.
bpy.ops.mesh.primitive_plane_add(size=1)
lifted = bpy.context.object
lifted.shape_key_add(name="Basis")
lift = lifted.shape_key_add(name="Lift")
lift.data[0].co.z = 1.0
lift.value = 0.25
export("blender-shape-key.fbx")

# A plane whose tangents and binormals the exporter writes (for its first texture coordinates).
bpy.ops.mesh.primitive_plane_add(size=1)
export("blender-tangents.fbx", use_tspace=True)

# Alpha from a picture: "Leaf" takes it from its base colour picture (green, alpha 128), "Masked" from a picture of
# its own (white, alpha 64) beside a red base colour picture.
material, shader = plane("Leaf", 0)
leaf = material.node_tree.nodes.new("ShaderNodeTexImage")
leaf.image = bpy.data.images.new("leaf.png", 2, 2, alpha=True)
leaf.image.pixels = [0, 200 / 255, 0, 128 / 255] * 4
leaf.image.filepath_raw = os.path.join(folder, "leaf.png")
leaf.image.file_format = "PNG"
leaf.image.save()
material.node_tree.links.new(leaf.outputs["Color"], shader.inputs["Base Color"])
material.node_tree.links.new(leaf.outputs["Alpha"], shader.inputs["Alpha"])
material, shader = plane("Masked", 2)
material.node_tree.links.new(picture(material, "base.png", (255, 0, 0)), shader.inputs["Base Color"])
material.node_tree.links.new(picture(material, "mask.png", (255, 255, 255), 64, "Alpha"), shader.inputs["Alpha"])
export("blender-alpha.fbx", path_mode="COPY", embed_textures=True)
for name in ["leaf.png", "base.png", "mask.png"]:
    os.remove(os.path.join(folder, name))

# A picture placed by a mapping node: coordinates scaled by (2, 3), turned a quarter turn, moved by (0.25, 0.5).
material, shader = plane("Placed", 0)
mapping = material.node_tree.nodes.new("ShaderNodeMapping")
mapping.inputs["Location"].default_value = (0.25, 0.5, 0)
mapping.inputs["Rotation"].default_value = (0, 0, math.pi / 2)
mapping.inputs["Scale"].default_value = (2, 3, 1)
coordinates = material.node_tree.nodes.new("ShaderNodeTexCoord")
material.node_tree.links.new(coordinates.outputs["UV"], mapping.inputs["Vector"])
placed = picture(material, "base.png", (255, 0, 0))
material.node_tree.links.new(mapping.outputs["Vector"], placed.node.inputs["Vector"])
material.node_tree.links.new(placed, shader.inputs["Base Color"])
export("blender-mapping.fbx", path_mode="COPY", embed_textures=True)
os.remove(os.path.join(folder, "base.png"))

# A plane with a second set of texture coordinates, the first set shrunk to half towards its corner.
bpy.ops.mesh.primitive_plane_add(size=1)
shrunk = bpy.context.object.data.uv_layers.new(name="Shrunk")
for corner in shrunk.data:
    corner.uv = (corner.uv[0] / 2, corner.uv[1] / 2)
export("blender-two-uv-sets.fbx")

# Three pictures, one repeating, one stretching its edge (extend), one cut off beyond it (clip).
for i, extension in enumerate(["REPEAT", "EXTEND", "CLIP"]):
    material, shader = plane(extension.title(), 2 * i)
    color = picture(material, extension.lower() + ".png", (255, 0, 0))
    color.node.extension = extension
    material.node_tree.links.new(color, shader.inputs["Base Color"])
export("blender-wrap.fbx", path_mode="COPY", embed_textures=True)
for name in ["repeat.png", "extend.png", "clip.png"]:
    os.remove(os.path.join(folder, name))
