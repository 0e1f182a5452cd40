// A C face on Debian's libdraco (C++ only) for the importer's binding: decode one Draco stream, then read its
// triangles and attributes as plain arrays. Every entry point catches what the library throws (memory, mostly),
// so nothing unwinds into managed code.
#include <cstdint>
#include <cstring>
#include <memory>
#include <string>

#include <draco/compression/decode.h>
#include <draco/core/decoder_buffer.h>
#include <draco/mesh/mesh.h>
#include <draco/point_cloud/point_cloud.h>

namespace {

struct Decoded {
  std::unique_ptr<draco::PointCloud> geometry;
  const draco::Mesh* mesh = nullptr;
};

void Say(const std::string& text, char* error, size_t error_size) {
  if (error != nullptr && error_size > 0) {
    std::strncpy(error, text.c_str(), error_size - 1);
    error[error_size - 1] = '\0';
  }
}

}  // namespace

extern "C" {

// The decoded geometry, or null with the reason in error.
void* quorvel_draco_decode(const char* data, size_t size, char* error, size_t error_size) {
  try {
    draco::DecoderBuffer buffer;
    buffer.Init(data, size);
    auto type = draco::Decoder::GetEncodedGeometryType(&buffer);
    if (!type.ok()) {
      Say(type.status().error_msg_string(), error, error_size);
      return nullptr;
    }

    draco::Decoder decoder;
    auto decoded = std::make_unique<Decoded>();
    if (type.value() == draco::TRIANGULAR_MESH) {
      auto mesh = decoder.DecodeMeshFromBuffer(&buffer);
      if (!mesh.ok()) {
        Say(mesh.status().error_msg_string(), error, error_size);
        return nullptr;
      }
      decoded->mesh = mesh.value().get();
      decoded->geometry = std::move(mesh).value();
    } else {
      auto cloud = decoder.DecodePointCloudFromBuffer(&buffer);
      if (!cloud.ok()) {
        Say(cloud.status().error_msg_string(), error, error_size);
        return nullptr;
      }
      decoded->geometry = std::move(cloud).value();
    }
    return decoded.release();
  } catch (const std::exception& failure) {
    Say(failure.what(), error, error_size);
  } catch (...) {
    Say("the decoder failed", error, error_size);
  }
  return nullptr;
}

void quorvel_draco_free(void* handle) { delete static_cast<Decoded*>(handle); }

int64_t quorvel_draco_points(void* handle) { return static_cast<Decoded*>(handle)->geometry->num_points(); }

int64_t quorvel_draco_faces(void* handle) {
  auto* decoded = static_cast<Decoded*>(handle);
  return decoded->mesh == nullptr ? 0 : decoded->mesh->num_faces();
}

// Writes three corners a face into out (room for count numbers); false when the room is not faces × 3.
bool quorvel_draco_indices(void* handle, uint32_t* out, int64_t count) {
  auto* decoded = static_cast<Decoded*>(handle);
  if (decoded->mesh == nullptr || count != static_cast<int64_t>(decoded->mesh->num_faces()) * 3) {
    return false;
  }
  for (draco::FaceIndex f(0); f < decoded->mesh->num_faces(); ++f) {
    const auto& face = decoded->mesh->face(f);
    for (int c = 0; c < 3; ++c) {
      *out++ = face[c].value();
    }
  }
  return true;
}

// The number of components of the attribute with this id, or -1 when the stream has none such.
int quorvel_draco_components(void* handle, uint32_t unique_id) {
  const auto* attribute = static_cast<Decoded*>(handle)->geometry->GetAttributeByUniqueId(unique_id);
  return attribute == nullptr ? -1 : attribute->num_components();
}

// Writes the attribute's values as floats, points × components of them, into out (room for count numbers).
bool quorvel_draco_attribute(void* handle, uint32_t unique_id, float* out, int64_t count) {
  try {
    auto* decoded = static_cast<Decoded*>(handle);
    const auto* attribute = decoded->geometry->GetAttributeByUniqueId(unique_id);
    const int64_t points = decoded->geometry->num_points();
    if (attribute == nullptr || count != points * attribute->num_components()) {
      return false;
    }
    const int8_t components = attribute->num_components();
    for (draco::PointIndex p(0); p < static_cast<uint32_t>(points); ++p) {
      if (!attribute->ConvertValue<float>(attribute->mapped_index(p), components, out)) {
        return false;
      }
      out += components;
    }
    return true;
  } catch (...) {
    return false;
  }
}

}  // extern "C"
