-- Score updates: each request patches one signed-in player's best score. As on players' own devices, a player's
-- document has one write in flight at a time: the players are dealt out to the threads of every wrk (one wrk per
-- instance), and each thread takes its own in turn.
local threads_started = 0
function setup(thread)
  thread:set("slot", threads_started)
  threads_started = threads_started + 1
end

local players = {}
local n = 0
function init(args)
  local part, parts, threads = tonumber(args[2]), tonumber(args[3]), tonumber(args[4])
  local slots, mine = parts * threads, part * threads + slot
  local i = 0
  for line in io.lines(args[1]) do
    if i % slots == mine then
      local id, token = line:match("([^\t]+)\t([^\t]+)")
      players[#players + 1] = { id = id, token = token }
    end
    i = i + 1
  end
  n = math.random(#players)
end
function request()
  n = n % #players + 1
  local p = players[n]
  local body = '{"fields":{"MemoryHighScore":' .. math.random(0, 2000000000) .. '}}'
  return wrk.format("PATCH", "/v1/documents/UsersTable/" .. p.id,
    { ["Authorization"] = "Bearer " .. p.token, ["Content-Type"] = "application/json" }, body)
end
